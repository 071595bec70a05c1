/*
 * Turns animator controller, pose and clip JSON into DTO objects by moving one Utf8JsonReader
 * forward through the text. Register hands DirectJson a reader for each of the three root types;
 * nested records are reached from those roots, by calling another Read method or passing it to
 * Items or Named. Each Read method gives Record a lambda that matches a property name, reads the
 * value and stores it in the DTO. The lambda returns true once the value is stored, and false for
 * an unmatched name or a value that could not be read. Nothing is kept here between calls:
 * progress lives in the reader, passed by ref throughout.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using static Gainline.Engine.DirectJson;

namespace Gainline.Engine.Animation;

/// <summary>
/// The animator controller, poses and clips read by hand (see <see cref="DirectJson"/>): the controller is the largest
/// file a match start reads.
/// </summary>
internal static class AnimationAssetReaders
{
#pragma warning disable CA2255 // the engine registers its own readers once, as it loads
    /// <summary>
    /// The runtime calls this once, before other code in the module is used, so no caller has to.
    /// The attribute requires a static, parameterless, void method that is at least internal and
    /// not generic; making it private would not compile.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        // Only root types are registered. A new nested DTO needs a Read method and a line in its
        // parent's lambda, while a new kind of file needs an Add here.
        DirectJson.Add<ControllerDto>(ReadController);
        DirectJson.Add<AnimationLibrary.PoseFileDto>(ReadPoseFile);
        DirectJson.Add<AnimationLibrary.ClipFileDto>(ReadClipFile);
    }

    /// <summary>
    /// The lambda is static, so it captures nothing and must work through its arguments. It
    /// advances r, the same reader by reference, because a ref parameter cannot be captured.
    /// </summary>
    private static bool ReadController(ref Utf8JsonReader reader, out ControllerDto? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, ControllerDto c) =>
        {
            // The steps hang on the order of &&: match the name, read the value, and only then
            // assign, as the assignment is Set's argument. A failed read leaves the property
            // untouched. The ! is for the compiler alone and checks nothing at run time.
            if (Is(name, nameof(c.Parameters))) return Items<ParameterDto?>(ref r, ReadParameter, out var v) && Set(c.Parameters = v!);
            if (Is(name, nameof(c.Layers))) return Items<LayerDto?>(ref r, ReadLayer, out var v) && Set(c.Layers = v!);
            // Reached when no name matched. A matched name returns from its own line, so a value
            // that fails to read is not tried against the names below it.
            return false;
        }, out record);

    private static bool ReadParameter(ref Utf8JsonReader reader, out ParameterDto? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, ParameterDto p) =>
        {
            if (Is(name, nameof(p.Name))) return Text(ref r, out var v) && Set(p.Name = v!);
            if (Is(name, nameof(p.Type))) return Text(ref r, out var v) && Set(p.Type = v!);
            // The value is kept as a JsonElement, so its JSON kind is not settled here. Type is
            // not consulted, and the two properties may come in either order.
            if (Is(name, nameof(p.Default))) return Element(ref r, out JsonElement? v) && Set(p.Default = v);
            return false;
        }, out record);

    /// <summary>
    /// A property absent from the JSON is not assigned, so it keeps the DTO's own initial value.
    /// With only a Weight of 0.5 present, Weight becomes 0.5 while Name, Mask and StateMachine stay
    /// as they were.
    /// </summary>
    private static bool ReadLayer(ref Utf8JsonReader reader, out LayerDto? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, LayerDto l) =>
        {
            if (Is(name, nameof(l.Name))) return Text(ref r, out var v) && Set(l.Name = v!);
            if (Is(name, nameof(l.Weight))) return Float(ref r, out float v) && Set(l.Weight = v);
            if (Is(name, nameof(l.Mask))) return Items<string?>(ref r, Text, out var v) && Set(l.Mask = v!);
            if (Is(name, nameof(l.StateMachine))) return ReadMachine(ref r, out var v) && Set(l.StateMachine = v);
            return false;
        }, out record);

    /// <summary>
    /// Recursive: Machines passes this same method to Items, so the call depth follows how deeply
    /// machines are nested in the JSON.
    /// </summary>
    private static bool ReadMachine(ref Utf8JsonReader reader, out MachineDto? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, MachineDto m) =>
        {
            if (Is(name, nameof(m.Name))) return Text(ref r, out var v) && Set(m.Name = v!);
            if (Is(name, nameof(m.Default))) return Text(ref r, out var v) && Set(m.Default = v);
            if (Is(name, nameof(m.States))) return Items<StateDto?>(ref r, ReadState, out var v) && Set(m.States = v!);
            if (Is(name, nameof(m.Machines))) return Items<MachineDto?>(ref r, ReadMachine, out var v) && Set(m.Machines = v!);
            // Entry, Transitions and AnyState share ReadTransition, as do a state's own
            // transitions. A property added there is accepted in all four places.
            if (Is(name, nameof(m.Entry))) return Items<TransitionDto?>(ref r, ReadTransition, out var v) && Set(m.Entry = v!);
            if (Is(name, nameof(m.Transitions))) return Items<TransitionDto?>(ref r, ReadTransition, out var v) && Set(m.Transitions = v!);
            if (Is(name, nameof(m.AnyState))) return Items<TransitionDto?>(ref r, ReadTransition, out var v) && Set(m.AnyState = v!);
            if (Is(name, nameof(m.Behaviours))) return Items<BehaviourDto?>(ref r, ReadBehaviour, out var v) && Set(m.Behaviours = v!);
            return false;
        }, out record);

    /// <summary>
    /// Motion and Blend are read independently. Nothing here demands exactly one of them, so a
    /// state may arrive with both or neither.
    /// </summary>
    private static bool ReadState(ref Utf8JsonReader reader, out StateDto? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, StateDto s) =>
        {
            if (Is(name, nameof(s.Name))) return Text(ref r, out var v) && Set(s.Name = v!);
            if (Is(name, nameof(s.Tag))) return Text(ref r, out var v) && Set(s.Tag = v);
            if (Is(name, nameof(s.Motion))) return Text(ref r, out var v) && Set(s.Motion = v);
            if (Is(name, nameof(s.Blend))) return ReadBlend(ref r, out var v) && Set(s.Blend = v);
            if (Is(name, nameof(s.Speed))) return Float(ref r, out float v) && Set(s.Speed = v);
            if (Is(name, nameof(s.SpeedParameter))) return Text(ref r, out var v) && Set(s.SpeedParameter = v);
            if (Is(name, nameof(s.Transitions))) return Items<TransitionDto?>(ref r, ReadTransition, out var v) && Set(s.Transitions = v!);
            if (Is(name, nameof(s.Behaviours))) return Items<BehaviourDto?>(ref r, ReadBehaviour, out var v) && Set(s.Behaviours = v!);
            return false;
        }, out record);

    /// <summary>
    /// Mutually recursive with ReadBlendChild: a child may hold a blend of its own, which has
    /// children in turn.
    /// </summary>
    private static bool ReadBlend(ref Utf8JsonReader reader, out BlendDto? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, BlendDto b) =>
        {
            if (Is(name, nameof(b.Parameter))) return Text(ref r, out var v) && Set(b.Parameter = v!);
            if (Is(name, nameof(b.ParameterY))) return Text(ref r, out var v) && Set(b.ParameterY = v);
            if (Is(name, nameof(b.Children))) return Items<BlendChildDto?>(ref r, ReadBlendChild, out var v) && Set(b.Children = v!);
            return false;
        }, out record);

    private static bool ReadBlendChild(ref Utf8JsonReader reader, out BlendChildDto? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, BlendChildDto c) =>
        {
            if (Is(name, nameof(c.Motion))) return Text(ref r, out var v) && Set(c.Motion = v);
            if (Is(name, nameof(c.Blend))) return ReadBlend(ref r, out var v) && Set(c.Blend = v);
            if (Is(name, nameof(c.Threshold))) return Float(ref r, out float v) && Set(c.Threshold = v);
            // Floats takes the array at whatever length the JSON gives; the number of coordinates
            // is not checked here.
            if (Is(name, nameof(c.Position))) return Floats(ref r, out var v) && Set(c.Position = v);
            return false;
        }, out record);

    private static bool ReadTransition(ref Utf8JsonReader reader, out TransitionDto? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, TransitionDto t) =>
        {
            if (Is(name, nameof(t.To))) return Text(ref r, out var v) && Set(t.To = v!);
            if (Is(name, nameof(t.Conditions))) return Items<string?>(ref r, Text, out var v) && Set(t.Conditions = v!);
            // The declared type of v picks the overload, since an out argument must match its
            // parameter's type exactly. With float? the property can hold null apart from 0, while
            // Duration and Offset use the plain float form.
            if (Is(name, nameof(t.ExitTime))) return Float(ref r, out float? v) && Set(t.ExitTime = v);
            if (Is(name, nameof(t.Duration))) return Float(ref r, out float v) && Set(t.Duration = v);
            if (Is(name, nameof(t.FixedDuration))) return Bool(ref r, out bool v) && Set(t.FixedDuration = v);
            if (Is(name, nameof(t.Offset))) return Float(ref r, out float v) && Set(t.Offset = v);
            if (Is(name, nameof(t.CanTransitionToSelf))) return Bool(ref r, out bool v) && Set(t.CanTransitionToSelf = v);
            return false;
        }, out record);

    private static bool ReadBehaviour(ref Utf8JsonReader reader, out BehaviourDto? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, BehaviourDto b) =>
        {
            if (Is(name, nameof(b.Type))) return Text(ref r, out var v) && Set(b.Type = v!);
            // Fields is an open set of names, each value kept as a JsonElement, so a new behaviour
            // field needs no change here.
            if (Is(name, nameof(b.Fields))) return Named<JsonElement>(ref r, Element, out var v) && Set(b.Fields = v);
            return false;
        }, out record);

    /// <summary>
    /// With a single known name the whole lambda is one &amp;&amp; chain; a different name makes it
    /// false at the first test.
    /// </summary>
    private static bool ReadPoseFile(ref Utf8JsonReader reader, out AnimationLibrary.PoseFileDto? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, AnimationLibrary.PoseFileDto f) =>
            Is(name, nameof(f.Poses)) && Items<AnimationLibrary.PoseDto?>(ref r, ReadPose, out var v) && Set(f.Poses = v!), out record);

    private static bool ReadPose(ref Utf8JsonReader reader, out AnimationLibrary.PoseDto? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, AnimationLibrary.PoseDto p) =>
        {
            if (Is(name, nameof(p.Name))) return Text(ref r, out var v) && Set(p.Name = v!);
            if (Is(name, nameof(p.Base))) return Text(ref r, out var v) && Set(p.Base = v);
            if (Is(name, nameof(p.MirrorOf))) return Text(ref r, out var v) && Set(p.MirrorOf = v);
            if (Is(name, nameof(p.Symmetric))) return Bool(ref r, out bool v) && Set(p.Symmetric = v);
            if (Is(name, nameof(p.RootOffset))) return Floats(ref r, out var v) && Set(p.RootOffset = v);
            // Keyed by the names found in the JSON, with one float array for each. The names are
            // not compared with a skeleton here.
            if (Is(name, nameof(p.Bones))) return Named<float[]?>(ref r, Floats, out var v) && Set(p.Bones = v!);
            return false;
        }, out record);

    private static bool ReadClipFile(ref Utf8JsonReader reader, out AnimationLibrary.ClipFileDto? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, AnimationLibrary.ClipFileDto f) =>
            Is(name, nameof(f.Clips)) && Items<AnimationLibrary.ClipDto?>(ref r, ReadClip, out var v) && Set(f.Clips = v!), out record);

    /// <summary>
    /// MirrorOf is stored as plain text. No other clip is looked up while reading, so clips may
    /// appear in any order.
    /// </summary>
    private static bool ReadClip(ref Utf8JsonReader reader, out AnimationLibrary.ClipDto? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, AnimationLibrary.ClipDto c) =>
        {
            if (Is(name, nameof(c.Name))) return Text(ref r, out var v) && Set(c.Name = v!);
            if (Is(name, nameof(c.Duration))) return Float(ref r, out float v) && Set(c.Duration = v);
            if (Is(name, nameof(c.Loop))) return Bool(ref r, out bool v) && Set(c.Loop = v);
            if (Is(name, nameof(c.MirrorOf))) return Text(ref r, out var v) && Set(c.MirrorOf = v);
            if (Is(name, nameof(c.Events))) return Items<AnimationLibrary.EventDto?>(ref r, ReadEvent, out var v) && Set(c.Events = v!);
            if (Is(name, nameof(c.RootMotion))) return ReadRootMotion(ref r, out var v) && Set(c.RootMotion = v);
            if (Is(name, nameof(c.Keys))) return Items<AnimationLibrary.KeyDto?>(ref r, ReadKey, out var v) && Set(c.Keys = v!);
            // Three levels deep: a name leads to a list, and each list entry is a float array. A
            // bone holding [[0, 1], [0.5, 2]] gives one entry whose list has two arrays of two
            // floats.
            if (Is(name, nameof(c.Bones))) return Named<List<float[]?>?>(ref r, FloatsList, out var v) && Set(c.Bones = v!);
            if (Is(name, nameof(c.RootOffset))) return FloatsList(ref r, out var v) && Set(c.RootOffset = v!);
            return false;
        }, out record);

    private static bool ReadEvent(ref Utf8JsonReader reader, out AnimationLibrary.EventDto? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, AnimationLibrary.EventDto e) =>
        {
            if (Is(name, nameof(e.Time))) return Float(ref r, out float v) && Set(e.Time = v);
            if (Is(name, nameof(e.Function))) return Text(ref r, out var v) && Set(e.Function = v!);
            // Int and Float are read as nullable, so an event can carry no number at all, which
            // differs from carrying 0.
            if (Is(name, nameof(e.Int))) return Int(ref r, out int? v) && Set(e.Int = v);
            if (Is(name, nameof(e.Float))) return Float(ref r, out float? v) && Set(e.Float = v);
            if (Is(name, nameof(e.String))) return Text(ref r, out var v) && Set(e.String = v);
            return false;
        }, out record);

    private static bool ReadRootMotion(ref Utf8JsonReader reader, out AnimationLibrary.RootMotionDto? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, AnimationLibrary.RootMotionDto m) =>
        {
            if (Is(name, nameof(m.Forward))) return FloatsList(ref r, out var v) && Set(m.Forward = v!);
            if (Is(name, nameof(m.Sideways))) return FloatsList(ref r, out var v) && Set(m.Sideways = v!);
            if (Is(name, nameof(m.Turn))) return FloatsList(ref r, out var v) && Set(m.Turn = v!);
            return false;
        }, out record);

    /// <summary>
    /// Pose is only a name here, and RootOffset is one float array, unlike the clip's RootOffset,
    /// which is a list of them.
    /// </summary>
    private static bool ReadKey(ref Utf8JsonReader reader, out AnimationLibrary.KeyDto? record) =>
        Record(ref reader, static (ref Utf8JsonReader r, ReadOnlySpan<byte> name, AnimationLibrary.KeyDto k) =>
        {
            if (Is(name, nameof(k.Time))) return Float(ref r, out float v) && Set(k.Time = v);
            if (Is(name, nameof(k.Pose))) return Text(ref r, out var v) && Set(k.Pose = v);
            if (Is(name, nameof(k.Mirror))) return Bool(ref r, out bool v) && Set(k.Mirror = v);
            if (Is(name, nameof(k.RootOffset))) return Floats(ref r, out var v) && Set(k.RootOffset = v);
            return false;
        }, out record);

    /// <summary>
    /// A named method with the shape Named expects, so it can be passed for a clip's Bones as well
    /// as called directly for root offsets and root motion. Inner arrays may differ in length;
    /// neither their lengths nor their order is checked here.
    /// </summary>
    private static bool FloatsList(ref Utf8JsonReader reader, out List<float[]?>? value) => Items<float[]?>(ref reader, Floats, out value);
}
