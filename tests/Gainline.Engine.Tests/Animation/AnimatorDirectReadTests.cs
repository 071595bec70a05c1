using System.Text.Json;
using Gainline.Engine.Animation;

namespace Gainline.Engine.Tests.Animation;

/// <summary>
/// Controllers, poses and clips are read by hand at start-up; what the hand-written reader takes must come out as the
/// serializer reads it, and anything else must still be read, or refused with its error, by the serializer.
/// </summary>
public class AnimatorDirectReadTests
{
    private static readonly JsonSerializerOptions s_dump = new() { IncludeFields = true };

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
        try
        {
            return JsonSerializer.Deserialize<T>(json, AssetJson.Options) ?? throw new AnimationAssetException("c.json", "(root)", "empty document");
        }
        catch (JsonException e)
        {
            throw new AnimationAssetException("c.json", e.Path ?? "(root)", e.Message);
        }
    }

    private static void SameAsSerializer<T>(string json) where T : class =>
        Assert.Equal(Outcome(() => Serializer<T>(json)), Outcome(() => AnimationLibrary.Parse<T>(json, "c.json")));

    [Fact]
    public void The_shipped_controllers_poses_and_clips_read_by_hand()
    {
        string root = Path.Combine(Resources.AssetsRoot, "animators");
        foreach (var file in Directory.GetFiles(root, "*.json"))
        {
            string text = File.ReadAllText(file);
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

    [Theory]
    [InlineData("""{"clips": [{"name": "A", "events": [{"time": 0.5, "function": "F", "int": 2, "float": null}], "bones": {"Head": [[0, 1, 2, 3]], "Neck": null}}]}""")]
    [InlineData("""{"clips": [{"name": "A", "rootMotion": {"forward": [[0, 1], null]}, "keys": [{"time": 0, "pose": "P", "rootOffset": null}]}]}""")]
    [InlineData("""{"clips": [{"name": "A", "events": [{"int": 1.5}]}]}""")]
    [InlineData("""{"clips": [{"name": "A", "bones": {"Head": [], "Head": []}}]}""")]
    [InlineData("""{"clips": [{"name": "A", "bones": {"Head": [null, [1]]}}]}""")]
    [InlineData("""{"clips": [{"name": "A", "duration": null}]}""")]
    public void A_clip_file_reads_or_fails_as_the_serializer_does(string json) => SameAsSerializer<AnimationLibrary.ClipFileDto>(json);

    [Theory]
    [InlineData("""{"poses": [{"name": "P", "symmetric": true, "rootOffset": [0, 1, 0], "bones": {"LeftArm": [10, 0, 0]}}]}""")]
    [InlineData("""{"poses": [{"name": "P", "bones": {"LeftArm": [10, "0", 0]}}]}""")]
    [InlineData("""{"poses": [{"name": "P", "bones": {"LeftArm": null}}]}""")]
    public void A_pose_file_reads_or_fails_as_the_serializer_does(string json) => SameAsSerializer<AnimationLibrary.PoseFileDto>(json);
}
