using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Gainline.Engine.Animation;
using Gainline.Engine.Audio;
using Gainline.Engine.Rendering;

namespace Gainline.Engine;

/// <summary>
/// The contracts of the asset records, generated when the assembly is compiled, so a start does not build them by
/// reflection. A type no assembly generated is still read by reflection, by the same rules.
/// </summary>
internal sealed class AssetJsonTypes : IJsonTypeInfoResolver
{
    private readonly object _gate = new();
    private readonly DefaultJsonTypeInfoResolver _reflection = new();
    private volatile IJsonTypeInfoResolver[] _generated = [EngineAssetJsonContext.Default];

    public void Add(IJsonTypeInfoResolver generated)
    {
        lock (_gate)
        {
            if (!_generated.Contains(generated)) _generated = [.. _generated, generated];
        }
    }

    public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
    {
        foreach (var generated in _generated)
        {
            if (generated.GetTypeInfo(type, options) is { } info) return info;
        }
        return _reflection.GetTypeInfo(type, options);
    }
}

// Fields count as members, as in AssetJson.Options; the other rules are the options' own, applied when reading.
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(float[][]))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(Dictionary<string, ShaderKind>))]
[JsonSerializable(typeof(MaterialAsset.MaterialDto))]
[JsonSerializable(typeof(AudioMixerAsset.MixerDto))]
[JsonSerializable(typeof(AnimationLibrary.PoseFileDto))]
[JsonSerializable(typeof(AnimationLibrary.ClipFileDto))]
[JsonSerializable(typeof(ControllerDto))]
internal sealed partial class EngineAssetJsonContext : JsonSerializerContext;
