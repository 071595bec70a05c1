using System.Text.Json;
using Gainline.Engine.Animation;

namespace Gainline.Engine.Tests.Animation;

/// <summary>
/// Controllers are read by hand at start-up; what the hand-written reader takes must come out as the serializer reads
/// it, and anything else must still be read, or refused with its error, by the serializer.
/// </summary>
public class AnimatorDirectReadTests
{
    private static readonly JsonSerializerOptions s_dump = new() { IncludeFields = true };

    private static string Serializer(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<ControllerDto>(json, AssetJson.Options) is { } read
                ? JsonSerializer.Serialize(read, s_dump)
                : new AnimationAssetException("c.json", "(root)", "empty document").Message;
        }
        catch (JsonException e)
        {
            return new AnimationAssetException("c.json", e.Path ?? "(root)", e.Message).Message;
        }
    }

    private static string Loaded(string json)
    {
        try
        {
            return JsonSerializer.Serialize(AnimationLibrary.Parse<ControllerDto>(json, "c.json"), s_dump);
        }
        catch (AnimationAssetException e)
        {
            return e.Message;
        }
    }

    [Fact]
    public void The_shipped_controllers_read_by_hand()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(Resources.AssetsRoot, "animators"), "*.json"))
        {
            string text = File.ReadAllText(file);
            Assert.NotNull(DirectJson.TryRead<ControllerDto>(text));
            Assert.Equal(Serializer(text), Loaded(text));
        }
    }

    [Theory]
    [InlineData("""{"parameters": [{"name": "Speed", "type": "Float", "default": 1.5}], "layers": [{"name": "Base", "weight": 0.5, "mask": null}]}""")]
    [InlineData("""{"parameters": [{"name": "On", "type": "Bool", "default": null}]}""")]
    [InlineData("""{"layers": [{"stateMachine": {"states": [{"name": "A", "behaviours": [{"type": "T", "fields": {"x": 1, "x": 2}}]}]}}]}""")]
    [InlineData("""{"layers": [{"stateMachine": {"states": [{"name": "A", "behaviours": [{"type": "T", "fields": {"\u0078": [1, {"y": null}]}}]}]}}]}""")]
    [InlineData("""{"layers": [{"stateMachine": {"states": [{"name": "A", "blend": {"parameter": "P", "children": [{"motion": "m", "position": [0, 1.5]}]}}]}}]}""")]
    [InlineData("""{"layers": [{"stateMachine": {"states": [{"name": "A", "blend": {"children": [{"position": [0, null]}]}}]}}]}""")]
    [InlineData("""{"layers": [{"stateMachine": {"entry": [{"to": "A", "exitTime": null, "fixedDuration": false}]}}]}""")]
    [InlineData("""{"layers": [{"weight": "1"}]}""")]
    [InlineData("""{"layers": [{"bogus": 1}]}""")]
    [InlineData("""{"layers": [{"name": "Base",}]}""")]
    [InlineData("""{"layers": []""")]
    [InlineData("""null""")]
    public void A_controller_reads_or_fails_as_the_serializer_does(string json) => Assert.Equal(Serializer(json), Loaded(json));
}
