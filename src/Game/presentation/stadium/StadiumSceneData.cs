/*
 * Holds a stadium's description as plain data and decides whether it may be used. Read turns the
 * JSON into these types and runs Validate over the result, and StadiumScene then converts
 * positions with V and colours with C while it builds. A property missing from the file keeps the
 * default written here, so a short file still gives a full description. The exception is the
 * pitch, which stays null unless the file has one. Builders index the arrays without checking them
 * again, so a new array property needs its length check in Validate.
 */
using System.Numerics;
using System.Text.Json;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>What a stadium scene file (assets/scenes/&lt;name&gt;.json) describes. Read into these types only.</summary>
public sealed class StadiumSceneData
{
    public string? DisplayName { get; set; }
    /// <summary>
    /// Multiplies both the root's size and gravity once the root is active; 1 changes neither.
    /// </summary>
    public float PhysicsScale { get; set; } = 1f;
    /// <summary>
    /// Null is allowed: Validate then skips the pitch rules, and StadiumScene sets only the look
    /// and builds no root.
    /// </summary>
    public PitchData? Pitch { get; set; }
    public LookData Look { get; set; } = new();
    public List<StandData> Stands { get; set; } = [];
    /// <summary>
    /// By default 5 m outside the touch line, with the yaw turning the mouth towards the pitch.
    /// </summary>
    public PlaceData Tunnel { get; set; } = new() { Position = [40f, 0f, 0f], Yaw = -90f };
    public PlaceData Anthem { get; set; } = new() { Position = [21f, 0f, 0f], Yaw = 0f };
    public float[] Substitution { get; set; } = [37f, 0f, 0f];
    public DressingData Dressing { get; set; } = new();

    /// <summary>
    /// Lines are given as distances from the centre, not full sizes: TouchLine 35 means a pitch 70
    /// m wide. InGoal is a depth added to TryLine, so the defaults put the dead-ball line at 60.
    /// </summary>
    public sealed class PitchData
    {
        public float TouchLine { get; set; } = 35f;
        public float TryLine { get; set; } = 50f;
        public float InGoal { get; set; } = 10f;
        /// <summary>
        /// Distance from the middle of the goal to one upright's centre, so 2.8 sets the uprights
        /// 5.6 m apart.
        /// </summary>
        public float PostHalfWidth { get; set; } = 2.8f;
        public float PostHeight { get; set; } = 16f;
        public float Crossbar { get; set; } = 3f;
        public string Grass { get; set; } = "#338533";
        public string GrassDark { get; set; } = "#2B752B";
        public string Lines { get; set; } = "#FFFFFF";
        public string PostPadding { get; set; } = "#D9D9CC";
    }

    /// <summary>
    /// Colours stay HTML text here so that Validate can quote a bad one. StadiumScene parses them
    /// when it builds.
    /// </summary>
    public sealed class LookData
    {
        public string SunColour { get; set; } = "#FFF7E6";
        public float SunIntensity { get; set; } = 0.75f;
        public float[] SunEuler { get; set; } = [50f, -30f, 0f];
        public string Ambient { get; set; } = "#80879A";
        public float AmbientIntensity { get; set; } = 1f;
        public string SkyTop { get; set; } = "#4A78B8";
        public string SkyHorizon { get; set; } = "#B8CCE0";
        public string FogColour { get; set; } = "#B8CCE0";
        /// <summary>
        /// Zero turns fog off.
        /// </summary>
        public float FogDensity { get; set; } = 0.0035f;
        public string Structure { get; set; } = "#4D4F59";
        public List<FloodlightData> Floodlights { get; set; } = [];
    }

    public sealed class FloodlightData
    {
        /// <summary>
        /// The y value is the height of the light, and the mast is drawn up to it from the ground.
        /// </summary>
        public float[] Position { get; set; } = [0f, 30f, 0f];
        public string Colour { get; set; } = "#FFFFF2";
        public float Intensity { get; set; } = 1f;
        public float Range { get; set; } = 120f;
    }

    public sealed class StandData
    {
        public string Name { get; set; } = "Stand";
        public float[] Position { get; set; } = [43f, 0f, 0f];
        public float Yaw { get; set; }
        public float Length { get; set; } = 100f;
        public int Rows { get; set; } = 12;
        public bool Roof { get; set; } = true;
        /// <summary>"primary", "secondary" or none: which team colour the stand's fascia takes.</summary>
        public string? Recolour { get; set; }
        /// <summary>
        /// StadiumScene compares against this same 12345 to share one crowd texture, so change both
        /// together. A negative number in the file fails to parse and becomes Read's error.
        /// </summary>
        public uint CrowdSeed { get; set; } = 12345;
    }

    /// <summary>Where the match-day dressing stands: big screens, flag poles, stand flags, flame rows and camera-men.</summary>
    public sealed class DressingData
    {
        public List<ScreenData> Screens { get; set; } = [];
        /// <summary>
        /// Each entry is one x, y, z position, as it is for the camera-men, and Validate refuses
        /// any other length.
        /// </summary>
        public List<float[]> FlagPoles { get; set; } = [];
        public float StandFlagsPer10Metres { get; set; } = 1f;
        public List<FlameRowData> Flames { get; set; } = [];
        public List<float[]> CameraMen { get; set; } = [];
    }

    public sealed class ScreenData
    {
        public float[] Position { get; set; } = [0f, 12f, 70f];
        public float Yaw { get; set; }
        public float Width { get; set; } = 12f;
    }

    public sealed class FlameRowData
    {
        public float[] From { get; set; } = [0f, 0f, 0f];
        public float[] To { get; set; } = [0f, 0f, 0f];
        public int Count { get; set; } = 6;
        /// <summary>"alternate" (odd and even by turns) or "oscillate" (a sweep along the row and back).</summary>
        public string Pattern { get; set; } = "alternate";
    }

    public sealed class PlaceData
    {
        public float[] Position { get; set; } = [0f, 0f, 0f];
        public float Yaw { get; set; }
    }

    /// <summary>The data of a scene file, or null with the reason when it cannot be used.</summary>
    public static StadiumSceneData? Read(JsonElement element, out string? error)
    {
        StadiumSceneData? data;
        try
        {
            data = element.Deserialize<StadiumSceneData>(AssetJson.Options);
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
        // A file holding only the JSON value null deserializes to null without an exception, so it
        // needs its own message.
        error = data == null ? "the file holds no stadium" : data.Validate();
        return error == null ? data : null;
    }

    /// <summary>
    /// Returns the first problem found, or null when there is none.
    /// </summary>
    private string? Validate()
    {
        // Comparisons are written as negations so that NaN fails them: NaN > 0 is false, and its
        // negation rejects the value. Infinity passes the first test and is caught by the second.
        if (!(PhysicsScale > 0f) || !float.IsFinite(PhysicsScale)) return $"physicsScale {PhysicsScale} must be a positive number";
        if (Pitch is { } p)
        {
            // The 22 m limit keeps the two TwentyTwo volumes on their own halves.
            if (!(p.TouchLine > 15f) || !(p.TryLine > 22f) || !(p.InGoal > 0f)) return "the pitch needs touch lines beyond 15 m, try lines beyond 22 m and an in-goal";
            if (!(p.PostHalfWidth > 0f) || !(p.PostHalfWidth < p.TouchLine) || !(p.Crossbar > 0f) || !(p.PostHeight > p.Crossbar)) return "the posts do not fit the pitch";
            foreach (var c in new[] { p.Grass, p.GrassDark, p.Lines, p.PostPadding }) if (!Color.TryParseHtml(c, out _)) return $"'{c}' is not a colour";
        }
        foreach (var c in new[] { Look.SunColour, Look.Ambient, Look.SkyTop, Look.SkyHorizon, Look.FogColour, Look.Structure })
            if (!Color.TryParseHtml(c, out _)) return $"'{c}' is not a colour";
        // The pattern refuses a null array as well as one of the wrong length.
        if (Look.SunEuler is not { Length: 3 }) return "sunEuler needs three angles";
        foreach (var f in Look.Floodlights)
        {
            if (f.Position is not { Length: 3 }) return "a floodlight position needs three numbers";
            if (!Color.TryParseHtml(f.Colour, out _)) return $"'{f.Colour}' is not a colour";
        }
        foreach (var s in Stands)
        {
            if (s.Position is not { Length: 3 }) return $"stand '{s.Name}' needs a position of three numbers";
            if (!(s.Length > 0f) || s.Rows is < 1 or > 60) return $"stand '{s.Name}' needs a positive length and 1 to 60 rows";
            // An unknown word is refused here because the builder would otherwise just leave the
            // fascia white.
            if (s.Recolour is not (null or "primary" or "secondary")) return $"stand '{s.Name}': recolour '{s.Recolour}' is not primary or secondary";
        }
        if (Tunnel.Position is not { Length: 3 } || Anthem.Position is not { Length: 3 }) return "tunnel and anthem positions need three numbers";
        if (Substitution is not { Length: 3 }) return "substitution needs three numbers";
        if (Dressing.Screens.Any(x => x.Position is not { Length: 3 } || !(x.Width > 0f))) return "a screen needs a position of three numbers and a positive width";
        if (Dressing.FlagPoles.Concat(Dressing.CameraMen).Any(x => x is not { Length: 3 })) return "flag poles and camera-men need positions of three numbers";
        // Written as a negated range so that NaN is refused too.
        if (!(Dressing.StandFlagsPer10Metres is >= 0f and <= 10f)) return "standFlagsPer10Metres must be 0 to 10";
        foreach (var f in Dressing.Flames)
        {
            if (f.From is not { Length: 3 } || f.To is not { Length: 3 }) return "a flame row needs from and to of three numbers";
            if (f.Count is < 1 or > 40) return "a flame row needs 1 to 40 flames";
            if (f.Pattern is not ("alternate" or "oscillate")) return $"flame pattern '{f.Pattern}' is not alternate or oscillate";
        }
        return null;
    }

    /// <summary>
    /// Needs at least three numbers and throws on fewer, so it relies on Validate having run.
    /// </summary>
    internal static Vector3 V(float[] v) => new(v[0], v[1], v[2]);

    /// <summary>
    /// Falls back to white for text that does not parse, which matters for data built in code
    /// without passing through Read.
    /// </summary>
    internal static Color C(string html) => Color.TryParseHtml(html, out var c) ? c : Color.White;
}
