using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// The game's asset records whose contracts are generated when the assembly is compiled: the ones a match and the
/// front end read at every start. Any other record is read by reflection, by the same rules.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(TeamIndexRecord))]
[JsonSerializable(typeof(TeamFileRecord))]
[JsonSerializable(typeof(TeamFileElementsRecord))]
[JsonSerializable(typeof(TeamRecord))]
[JsonSerializable(typeof(ConstructionFileRecord))]
[JsonSerializable(typeof(ResourceNamesRecord))]
[JsonSerializable(typeof(FormationFileRecord))]
[JsonSerializable(typeof(PositionSetFileRecord))]
[JsonSerializable(typeof(PlayerLimits))]
[JsonSerializable(typeof(StadiumSceneData))]
[JsonSerializable(typeof(CameraMovementAssets.File), TypeInfoPropertyName = "CameraMovesFile")]
[JsonSerializable(typeof(StadiumWeatherProfiles.File), TypeInfoPropertyName = "WeatherProfilesFile")]
[JsonSerializable(typeof(Dictionary<string, StadiumSounds.ClipParameters>))]
[JsonSerializable(typeof(ControlsInput.Record))]
[JsonSerializable(typeof(ScriptableControllerMap))]
[JsonSerializable(typeof(AdPlacementSettings.FileRecord))]
[JsonSerializable(typeof(PackSpecification.PackRow))]
[JsonSerializable(typeof(List<InputScript.Step>))]
internal sealed partial class GameAssetJsonContext : JsonSerializerContext
{
    // Before any of the game's code reads an asset.
#pragma warning disable CA2255 // the game's assembly registers its own contracts once, as it loads
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        AssetJson.AddGeneratedTypes(Default);
        TeamAssetReaders.Register();
        FormationAssetReader.Register();
        CameraMovementReader.Register();
        WeatherProfilesReader.Register();
    }
}
