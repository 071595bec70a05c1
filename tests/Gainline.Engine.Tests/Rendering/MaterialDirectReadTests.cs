/*
 * Compares two ways of reading the same JSON: the serializer alone, and DirectJson.TryRead with
 * the serializer taking over when it returns null. SameAsSerializer runs both through Outcome,
 * which reduces a result or a failure to one string, and compares the strings. The shipped files
 * must also be accepted by the direct reader itself.
 */
using System.Text.Json;
using Gainline.Engine.Rendering;

namespace Gainline.Engine.Tests.Rendering;

/// <summary>
/// Materials and shader names are read by hand at start-up; what the hand-written reader takes must come out as the
/// serializer reads it, and anything else must still be read, or refused, by the serializer.
/// </summary>
public class MaterialDirectReadTests
{
    /// <summary>
    /// Without IncludeFields, public fields would be left out of the dump and a difference in them
    /// would go unseen.
    /// </summary>
    private static readonly JsonSerializerOptions s_dump = new() { IncludeFields = true };

    /// <summary>
    /// A JsonException becomes its message, so failures must match in wording too. Other exception
    /// types are not caught and fail the test.
    /// </summary>
    private static string Outcome<T>(string json, Func<string, T?> read) where T : class
    {
        try
        {
            return JsonSerializer.Serialize(read(json), s_dump);
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

    private static void SameAsSerializer<T>(string json) where T : class =>
        Assert.Equal(Outcome(json, text => JsonSerializer.Deserialize<T>(text, AssetJson.Options)),
            Outcome(json, text => DirectJson.TryRead<T>(text) ?? JsonSerializer.Deserialize<T>(text, AssetJson.Options)));

    [Fact]
    public void The_shipped_materials_and_shader_names_read_by_hand()
    {
        var files = Directory.GetFiles(Resources.AssetsRoot, "*.material.json", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            string text = File.ReadAllText(file);
            // SameAsSerializer also passes when the direct reader declines and the serializer does
            // the work, so this separate check is needed to show that it took the file.
            Assert.NotNull(DirectJson.TryRead<MaterialAsset.MaterialDto>(text));
            SameAsSerializer<MaterialAsset.MaterialDto>(text);
        }
        string names = File.ReadAllText(Path.Combine(Resources.AssetsRoot, "shaders.json"));
        Assert.NotNull(DirectJson.TryRead<Dictionary<string, ShaderKind>>(names));
        SameAsSerializer<Dictionary<string, ShaderKind>>(names);
    }

    [Theory]
    [InlineData("""{"shader": "Gainline/Unlit", "colors": {"_Color": "#ff0000"}, "floats": {"_A": 0.5}, "vectors": {"_V": [1, 2]}, "renderQueue": 3000}""")]
    [InlineData("""{"colors": null, "textures": {"_MainTex": null}, "vectors": {"_V": null}, "renderQueue": null}""")]
    [InlineData("""{"floats": {"_A": 1, "_A": 2}}""")]
    [InlineData("""{"floats": {"_\u0041": 1}}""")]
    [InlineData("""{"floats": {"_A": null}}""")]
    [InlineData("""{"floats": {"_A": "1"}}""")]
    [InlineData("""{"renderQueue": 1.5}""")]
    [InlineData("""{"Colours": {}}""")]
    public void A_material_reads_or_fails_as_the_serializer_does(string json) => SameAsSerializer<MaterialAsset.MaterialDto>(json);

    /// <summary>
    /// These vary the enum value: other letter case, a number, null, a repeated key and an unknown
    /// name.
    /// </summary>
    [Theory]
    [InlineData("""{"A/B": "GroundShadow", "C": "GroundShadow"}""")]
    [InlineData("""{"A": "groundshadow"}""")]
    [InlineData("""{"A": 1}""")]
    [InlineData("""{"A": null}""")]
    [InlineData("""{"A": "GroundShadow", "A": "GroundShadow"}""")]
    [InlineData("""{"A": "NoSuchKind"}""")]
    public void Shader_names_read_or_fail_as_the_serializer_does(string json) => SameAsSerializer<Dictionary<string, ShaderKind>>(json);
}
