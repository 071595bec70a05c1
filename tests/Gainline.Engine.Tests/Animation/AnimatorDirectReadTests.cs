/*
 * Compares two ways of reading animation JSON: the hand-written path behind
 * AnimationLibrary.Parse, DirectJson.TryRead and BehaviourDefinition.TryPlain, and
 * System.Text.Json with AssetJson.Options. Whole documents go through SameAsSerializer, which
 * reduces each reading to a string, either a dump of the object or the error message, and demands
 * equal strings. Behaviour field values are compared one at a time, together with whether the
 * quick path took them at all. The tests over shipped assets also require that those files never
 * need the slower path.
 */
using System.Text.Json;
using Gainline.Engine.Animation;

namespace Gainline.Engine.Tests.Animation;

/// <summary>
/// Controllers, poses and clips are read by hand at start-up; what the hand-written reader takes must come out as the
/// serializer reads it, and anything else must still be read, or refused with its error, by the serializer.
/// </summary>
public class AnimatorDirectReadTests
{
    /// <summary>
    /// Without IncludeFields the serializer would skip public fields, and a difference in one would
    /// go unseen.
    /// </summary>
    private static readonly JsonSerializerOptions s_dump = new() { IncludeFields = true };
    /// <summary>
    /// Reading 1e39 as a float gives infinity, which the serializer refuses to write unless named
    /// literals are allowed.
    /// </summary>
    private static readonly JsonSerializerOptions s_numbers = new() { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals };

    /// <summary>
    /// Success and refusal both become text, so one string comparison covers equal values, equal
    /// messages and the case where only one side fails. Exceptions other than
    /// AnimationAssetException pass through and fail the test.
    /// </summary>
    private static string Outcome(Func<object> read)
    {
        try
        {
            return JsonSerializer.Serialize(read(), s_dump);
        }
        catch (AnimationAssetException e)
        {
            return e.Message;
        }
    }

    // As the loader read every file before the hand-written readers.
    private static T Serializer<T>(string json)
    {
        // Raises the same exception type as the loader, with the file, the JSON path and the
        // message, so that refusals can be compared word for word. The literal null deserializes
        // to a null reference without an exception, hence the separate "empty document" error.
        try
        {
            return JsonSerializer.Deserialize<T>(json, AssetJson.Options) ?? throw new AnimationAssetException("c.json", "(root)", "empty document");
        }
        catch (JsonException e)
        {
            throw new AnimationAssetException("c.json", e.Path ?? "(root)", e.Message);
        }
    }

    /// <summary>
    /// Both sides use the name "c.json", because it becomes part of the message and a different
    /// name would make equal failures look unequal.
    /// </summary>
    private static void SameAsSerializer<T>(string json) where T : class =>
        Assert.Equal(Outcome(() => Serializer<T>(json)), Outcome(() => AnimationLibrary.Parse<T>(json, "c.json")));

    // A behaviour's field values: the common forms are read without the serializer and must come out as it reads them;
    // anything else (other forms, refusals) is left to it.
    [Theory]
    [InlineData(typeof(string), "\"Pass\"", true)]
    [InlineData(typeof(string), "null", true)]
    [InlineData(typeof(string), "1", false)]
    [InlineData(typeof(int), "2", true)]
    [InlineData(typeof(int), "1.5", false)]
    [InlineData(typeof(int), "\"1\"", false)]
    [InlineData(typeof(int), "null", false)]
    [InlineData(typeof(int), "2147483648", false)]
    [InlineData(typeof(float), "0.6", true)]
    [InlineData(typeof(float), "1", true)]
    [InlineData(typeof(float), "1e39", true)]
    [InlineData(typeof(bool), "true", true)]
    [InlineData(typeof(bool), "1", false)]
    [InlineData(typeof(DayOfWeek), "\"Monday\"", true)]
    [InlineData(typeof(DayOfWeek), "\"monday\"", false)]
    [InlineData(typeof(DayOfWeek), "\"Monday, Friday\"", false)]
    [InlineData(typeof(DayOfWeek), "\"1\"", false)]
    [InlineData(typeof(DayOfWeek), "1", false)]
    [InlineData(typeof(List<string>), "[\"grunt\", \"shout\"]", true)]
    [InlineData(typeof(List<string>), "[]", true)]
    [InlineData(typeof(List<string>), "[\"grunt\", null]", false)]
    [InlineData(typeof(List<string>), "null", false)]
    [InlineData(typeof(string[]), "[\"grunt_high\"]", true)]
    [InlineData(typeof(string[]), "[1]", false)]
    [InlineData(typeof(double), "1.5", false)]
    public void Behaviour_field_values_read_by_hand_as_the_serializer_reads_them(Type type, string json, bool byHand)
    {
        var element = JsonDocument.Parse(json).RootElement;
        // The last column says whether the quick path must accept the value. False covers two
        // cases: values the serializer refuses, such as 1.5 for an int, and forms merely left to
        // it, such as a double.
        bool taken = BehaviourDefinition.TryPlain(element, type, out var plain);
        // Compared only when the value was taken, and before the check on byHand, so a misread
        // value is reported as such.
        if (taken) Assert.Equal(JsonSerializer.Serialize(JsonSerializer.Deserialize(element, type, AssetJson.Options), s_numbers), JsonSerializer.Serialize(plain, s_numbers));
        Assert.Equal(byHand, taken);
    }

    [Fact]
    public void The_shipped_behaviour_fields_read_by_hand()
    {
        // IgnoreCase lets the JSON spell a member with different capitals from the C# declaration.
        const System.Reflection.BindingFlags kMembers = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.IgnoreCase;
        // Counts the fields checked, so that the test cannot pass by finding no behaviours at all.
        int read = 0;
        foreach (var file in Directory.GetFiles(Path.Combine(Resources.AssetsRoot, "animators"), "*.json"))
        {
            // Walks the whole document with an explicit stack, so behaviours are found on states
            // and machines at any depth without knowing the layout of a controller.
            var pending = new Stack<JsonElement>([JsonDocument.Parse(File.ReadAllText(file), AssetJson.DocumentOptions).RootElement]);
            while (pending.TryPop(out var element))
            {
                if (element.ValueKind == JsonValueKind.Array) foreach (var item in element.EnumerateArray()) pending.Push(item);
                // Array items were pushed just above; numbers, strings and other scalars have
                // nothing further to visit.
                if (element.ValueKind != JsonValueKind.Object) continue;
                foreach (var member in element.EnumerateObject()) pending.Push(member.Value);
                // An object holding both "type" and "fields" is taken to be a behaviour. Its
                // members are already on the stack, so skipping the others loses nothing nested in
                // them.
                if (!element.TryGetProperty("fields", out var fields) || !element.TryGetProperty("type", out var type)) continue;
                var behaviour = StateBehaviourRegistry.Resolve(type.GetString()!)!;
                foreach (var field in fields.EnumerateObject())
                {
                    // Looks for a field first and then a property; a name that matches neither
                    // ends the test with an exception.
                    var fieldType = behaviour.GetField(field.Name, kMembers)?.FieldType ?? behaviour.GetProperty(field.Name, kMembers)!.PropertyType;
                    Assert.True(BehaviourDefinition.TryPlain(field.Value, fieldType, out _), $"{file}: {type} {field.Name}");
                    read++;
                }
            }
        }
        Assert.NotEqual(0, read);
    }

    [Fact]
    public void The_shipped_controllers_poses_and_clips_read_by_hand()
    {
        string root = Path.Combine(Resources.AssetsRoot, "animators");
        // GetFiles without a search option stays in the top directory, so the poses and clips
        // folders below are not read as controllers.
        foreach (var file in Directory.GetFiles(root, "*.json"))
        {
            string text = File.ReadAllText(file);
            // Needed besides the comparison: if the direct reader declined a file, Parse could
            // still get the right answer through the serializer and the comparison alone would
            // pass.
            Assert.NotNull(DirectJson.TryRead<ControllerDto>(text));
            SameAsSerializer<ControllerDto>(text);
        }
        foreach (var file in Directory.GetFiles(Path.Combine(root, "poses"), "*.json"))
        {
            string text = File.ReadAllText(file);
            Assert.NotNull(DirectJson.TryRead<AnimationLibrary.PoseFileDto>(text));
            SameAsSerializer<AnimationLibrary.PoseFileDto>(text);
        }
        foreach (var file in Directory.GetFiles(Path.Combine(root, "clips"), "*.json"))
        {
            string text = File.ReadAllText(file);
            Assert.NotNull(DirectJson.TryRead<AnimationLibrary.ClipFileDto>(text));
            SameAsSerializer<AnimationLibrary.ClipFileDto>(text);
        }
    }

    /// <summary>
    /// Rows mix accepted and refused input. Among the awkward ones are the key x given twice in one
    /// object, a key written as an escape that decodes to x, nulls in optional places, a trailing
    /// comma, an unknown member, an array that is never closed and a document that is just null. In
    /// raw strings the escape reaches the JSON reader undecoded.
    /// </summary>
    [Theory]
    [InlineData("""{"parameters": [{"name": "Speed", "type": "Float", "default": 1.5}], "layers": [{"name": "Base", "weight": 0.5, "mask": null}]}""")]
    [InlineData("""{"parameters": [{"name": "On", "type": "Bool", "default": null}]}""")]
    [InlineData("""{"layers": [{"stateMachine": {"states": [{"name": "A", "behaviours": [{"type": "T", "fields": {"x": 1, "x": 2}}]}]}}]}""")]
    [InlineData("""{"layers": [{"stateMachine": {"states": [{"name": "A", "behaviours": [{"type": "T", "fields": {"\u0078": [1, {"y": null}]}}]}]}}]}""")]
    [InlineData("""{"layers": [{"stateMachine": {"states": [{"name": "A", "behaviours": [{"type": "T", "fields": {"x": null}}]}]}}]}""")]
    [InlineData("""{"layers": [{"stateMachine": {"states": [{"name": "A", "blend": {"parameter": "P", "children": [{"motion": "m", "position": [0, 1.5]}]}}]}}]}""")]
    [InlineData("""{"layers": [{"stateMachine": {"states": [{"name": "A", "blend": {"children": [{"position": [0, null]}]}}]}}]}""")]
    [InlineData("""{"layers": [{"stateMachine": {"entry": [{"to": "A", "exitTime": null, "fixedDuration": false}]}}]}""")]
    [InlineData("""{"layers": [{"weight": "1"}]}""")]
    [InlineData("""{"layers": [{"bogus": 1}]}""")]
    [InlineData("""{"layers": [{"name": "Base",}]}""")]
    [InlineData("""{"layers": []""")]
    [InlineData("""null""")]
    public void A_controller_reads_or_fails_as_the_serializer_does(string json) => SameAsSerializer<ControllerDto>(json);

    /// <summary>
    /// Only the reading of JSON into objects is compared here. A bone key such as [1], which
    /// AddClips would refuse for its length, is therefore still a useful row.
    /// </summary>
    [Theory]
    [InlineData("""{"clips": [{"name": "A", "events": [{"time": 0.5, "function": "F", "int": 2, "float": null}], "bones": {"Head": [[0, 1, 2, 3]], "Neck": null}}]}""")]
    [InlineData("""{"clips": [{"name": "A", "rootMotion": {"forward": [[0, 1], null]}, "keys": [{"time": 0, "pose": "P", "rootOffset": null}]}]}""")]
    [InlineData("""{"clips": [{"name": "A", "events": [{"int": 1.5}]}]}""")]
    [InlineData("""{"clips": [{"name": "A", "bones": {"Head": [], "Head": []}}]}""")]
    [InlineData("""{"clips": [{"name": "A", "bones": {"Head": [null, [1]]}}]}""")]
    [InlineData("""{"clips": [{"name": "A", "duration": null}]}""")]
    public void A_clip_file_reads_or_fails_as_the_serializer_does(string json) => SameAsSerializer<AnimationLibrary.ClipFileDto>(json);

    /// <summary>
    /// The quoted "0" among numbers and the null bone test element types and missing values inside
    /// the bones dictionary.
    /// </summary>
    [Theory]
    [InlineData("""{"poses": [{"name": "P", "symmetric": true, "rootOffset": [0, 1, 0], "bones": {"LeftArm": [10, 0, 0]}}]}""")]
    [InlineData("""{"poses": [{"name": "P", "bones": {"LeftArm": [10, "0", 0]}}]}""")]
    [InlineData("""{"poses": [{"name": "P", "bones": {"LeftArm": null}}]}""")]
    public void A_pose_file_reads_or_fails_as_the_serializer_does(string json) => SameAsSerializer<AnimationLibrary.PoseFileDto>(json);
}
