/*
 * Turns a PlayerData into a Player object by choosing mesh names, a skin material and a number
 * offset, then handing them with a source model to CharacterBuilding. The order of calls matters:
 * a Prepare routine must run to its end before GeneratePlayerWithSkinner is called for that build,
 * and the matching Destroy method comes after the last such player. The static name methods are
 * pure functions of the appearance, and their strings must match the names in the model assets
 * exactly. The source models, the skin materials and one property block are kept in fields and
 * shared between players.
 */
using System.Collections;
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Animation;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// Builds one player: his object from the forward or back template and the names of the body, head, hair,
/// kit and accessory meshes his appearance selects, dressed in the team kit with his shirt number.
/// </summary>
public class PlayerGenerator : Generator<Player>
{
    public const string kBodyForward = "player_forward_body";
    public const string kKitForward = "player_forward_kit";
    public const string kBodyBack = "player_back_body";
    public const string kKitBack = "player_back_kit";
    /// <summary>
    /// The base model name appears twice, as folder and as prefix: "p01_fwd_a" with "head_01" gives
    /// "p01_fwd_a/p01_fwd_a_head_01".
    /// </summary>
    public const string kPartNameFormat = "{0}/{0}_{1}";
    public const string kAccessoryNameFormat = "{0}/{1}";
    public const string kOverlayTextureST = "_OverlayTex_ST";

    public static readonly float[] kLODSettings = [0.73f, 0.45f, 0.21f, 0.01f];

    // The number atlas: 5 tiles a row of 51/256 each; the kit's own overlay shows tile 9 (number 10).
    public const float kTileWidth = 0.19921875f;
    public const float kTileHeight = -0.19921875f;
    public const int kTilesPerRow = 5;
    public const int kStartingTile = 9;
    /// <summary>
    /// Integer division puts tile 9 in row 1, so this is +0.19921875, the shift that takes the
    /// kit's own offset back to row 0.
    /// </summary>
    public const float kOffsetToRow0 = -kTileHeight * (kStartingTile / kTilesPerRow);
    /// <summary>
    /// Tile 9 is in column 4 (9 % 5), so this is -0.796875, the shift back to column 0.
    /// </summary>
    public const float kOffsetToCol0 = -kTileWidth * (kStartingTile % kTilesPerRow);
    public const int kHighestPrintedNumber = 25;

    public string? PlayerForwardModelName;
    public string? PlayerBackModelName;
    public Player? PlayerForwardPrefab;
    public Player? PlayerBackPrefab;
    /// <summary>
    /// Indexed by the numeric value of the appearance's FaceType, so the order here must follow
    /// that enum.
    /// </summary>
    public Material?[] BaseSkinMaterials = [];
    public PlayerAppearanceManager? AppearanceOptions;
    public GameObject? BlobShadowPrefab;
    public GameObject? NightShadowPrefab;
    public GameObject? HeroMarkerPrefab;
    /// <summary>
    /// Compared with PlayerId in IsHeroPlayer; at the default of -1 only a player whose id is -1
    /// would get the marker.
    /// </summary>
    public int HeroPlayerId = -1;
    public AnimatorController? AnimatorController;

    private readonly Dictionary<string, Material> _skinToneCache = new(StringComparer.Ordinal);
    private GameObject? _forwardSourceModel;
    private GameObject? _backSourceModel;
    /// <summary>
    /// Kept apart from the model reference because a load may finish with null, and that still
    /// counts as prepared.
    /// </summary>
    private bool _forwardSourcePrepared;
    private bool _backSourcePrepared;
    private MaterialPropertyBlock? _propertyBlock;

    public GameObject? ForwardSourceModel => _forwardSourceModel;
    public GameObject? BackSourceModel => _backSourceModel;

    /// <summary>
    /// Returns null, after logging, when the template for the player's build is missing, so callers
    /// must check the result. The player comes back with his object switched off here and not
    /// switched on again.
    /// </summary>
    public Player? GeneratePlayerWithSkinner(PlayerData playerData, CharacterShadow shadowBuilder, Material? kit, bool isNight)
    {
        var appearance = playerData.Appearance;
        bool forward = appearance.BodyType == PlayerAppearance.PlayerBuild.Forward;
        var template = forward ? PlayerForwardPrefab : PlayerBackPrefab;
        if (!template.IsAlive())
        {
            Log.Error($"PlayerGenerator: no {(forward ? "forward" : "back")} player template is set; {playerData.FullName} is not built.");
            return null;
        }

        var definition = new CharacterDefinition
        {
            KitMaterial = kit,
            SkinMaterial = GetSkinToneMaterial(appearance.SkinToneOverlay, (int)appearance.FaceType),
            KitObjectNames = GetKitObjectNames(playerData),
            SkinObjectNames = GetSkinObjectNames(playerData),
        };

        // The kit's own overlay vector is the starting point; only its Z and W offsets are moved,
        // so the scale in X and Y carries over.
        var overlay = kit != null ? kit.GetVector(kOverlayTextureST) : Vector4.Zero;
        _propertyBlock ??= new MaterialPropertyBlock();
        // The number goes into a property block, which leaves the kit material passed in
        // unchanged. The block is reused from player to player, so it has to be set or cleared on
        // every call.
        if (CalculateNumberOffsets(playerData.ShirtNumber, ref overlay))
        {
            _propertyBlock.SetVector(kOverlayTextureST, overlay);
            definition.PropertyBlock = _propertyBlock;
        }
        else
        {
            _propertyBlock.Clear();
        }

        var player = GenerateInstance(template!);
        player.GameObject.SetActive(false);
        player.PlayerData = playerData;
        player.GameObject.Name = playerData.FullName;

        // The source model is null if the matching Prepare routine has not run or found no model.
        CharacterBuilding.BuildCharacter(forward ? _forwardSourceModel : _backSourceModel, player.GameObject, definition,
            kLODSettings, AnimatorController);

        // Night shadows need at least one of the two prefabs; with neither set, a night match is
        // treated as day here.
        bool isDay = !isNight || (NightShadowPrefab == null && BlobShadowPrefab == null);
        shadowBuilder.AddCharacterShadow(player.GameObject, CharacterShadow.DevicePerformance.PerformanceHigh, isDay, BlobShadowPrefab,
            NightShadowPrefab, null);

        if (HeroMarkerPrefab != null && IsHeroPlayer(playerData))
            Instantiate(HeroMarkerPrefab, player.Transform).SetActive(true);
        return player;
    }

    public bool IsHeroPlayer(PlayerData? player) => player != null && player.PlayerId == HeroPlayerId;

    public static string[] GetSkinObjectNames(PlayerData player)
    {
        string body = player.Appearance.BodyType == PlayerAppearance.PlayerBuild.Forward ? kBodyForward : kBodyBack;
        string baseName = GetBaseModelName(player);
        return
        [
            body,
            string.Format(kPartNameFormat, baseName, GetHeadModelName(player)),
            string.Format(kPartNameFormat, baseName, GetHairModelName(player)),
        ];
    }

    public static string[] GetKitObjectNames(PlayerData player)
    {
        var names = new List<string>
        {
            player.Appearance.BodyType == PlayerAppearance.PlayerBuild.Forward ? kKitForward : kKitBack,
        };
        // Accessories is a set of flags, so one player can add several names; None is skipped
        // because it stands for no mesh.
        foreach (var accessory in Enum.GetValues<PlayerAppearance.Accessory>())
        {
            if (accessory == PlayerAppearance.Accessory.None || (player.Appearance.Accessories & accessory) == 0) continue;
            names.Add(string.Format(kAccessoryNameFormat, GetAccessoryFolderName(accessory), GetAccessoryModelName(player, accessory)));
        }
        return names.ToArray();
    }

    public static string GetBaseModelName(PlayerData player)
    {
        var appearance = player.Appearance;
        string face = appearance.FaceType != PlayerAppearance.ModelGroup.WhiteOrAsian ? "p02_" : "p01_";
        string build = appearance.BodyType != PlayerAppearance.PlayerBuild.Back ? "fwd_" : "back_";
        // Head models 0 to 4 become 'a' to 'e', so a back with head 2 and the WhiteOrAsian face
        // gives "p01_back_c". Any other value adds no letter.
        string head = appearance.HeadModel is >= 0 and <= 4 ? ((char)('a' + appearance.HeadModel)).ToString() : "";
        return face + build + head;
    }

    public static string GetHeadModelName(PlayerData player)
    {
        var appearance = player.Appearance;
        // Beard heads are numbered by hair colour after the clean-shaven 1. With colour 1, a short
        // beard gives 3, while a long one gives 7 for WhiteOrAsian and 5 otherwise. The short and
        // long ranges stay apart only while colours stay below 4 and 2 respectively.
        int number = appearance.FacialHair switch
        {
            PlayerAppearance.FacialHairType.None => 1,
            PlayerAppearance.FacialHairType.ShortBeard => appearance.HairColour + 2,
            PlayerAppearance.FacialHairType.LongBeard =>
                appearance.HairColour + (appearance.FaceType != PlayerAppearance.ModelGroup.WhiteOrAsian ? 4 : 6),
            _ => 0,
        };
        return "head_" + number.ToString("00");
    }

    public static string GetHairModelName(PlayerData player)
    {
        var appearance = player.Appearance;
        int perStyle = appearance.FaceType == PlayerAppearance.ModelGroup.WhiteOrAsian ? 4 : 2;
        // Style 0 is number 0 whatever the colour; later styles take a run of 4 or 2 numbers, one
        // per colour. Style 3 with colour 1 gives 2 * 4 + 1 + 1 = 10 for WhiteOrAsian, and 2 * 2 +
        // 1 + 1 = 6 otherwise.
        int number = appearance.HairStyle == 0 ? 0 : (appearance.HairStyle - 1) * perStyle + appearance.HairColour + 1;
        return "hair_" + number.ToString("00");
    }

    public static string GetAccessoryFolderName(PlayerAppearance.Accessory accessory) => accessory switch
    {
        PlayerAppearance.Accessory.Headband => "accessories_headband",
        PlayerAppearance.Accessory.ScrumCap => "accessories_helmet",
        _ => "accessories_strapping",
    };

    public static string GetAccessoryModelName(PlayerData player, PlayerAppearance.Accessory accessory)
    {
        bool forward = player.Appearance.BodyType == PlayerAppearance.PlayerBuild.Forward;
        string model = forward ? "p01_fwd_a" : "p01_back_a";
        // Head gear uses the "a" model name whatever the player's HeadModel. Straps are named by
        // build, limb and side, as in "strap_back_leg_l"; an accessory not named in these tests
        // would come out as a right leg strap.
        return accessory switch
        {
            PlayerAppearance.Accessory.ScrumCap => "helmet_" + model,
            PlayerAppearance.Accessory.Headband => "strap_" + model + "_head",
            _ => "strap_" + (forward ? "forward_" : "back_")
                + (accessory is PlayerAppearance.Accessory.WristStrapLeft or PlayerAppearance.Accessory.WristStrapRight ? "wrist_" : "leg_")
                + (accessory is PlayerAppearance.Accessory.WristStrapLeft or PlayerAppearance.Accessory.LegStrapLeft ? "l" : "r"),
        };
    }

    /// <summary>Moves the number overlay to the shirt number's atlas tile; false (no number) outside 1 to 25.</summary>
    public static bool CalculateNumberOffsets(int number, ref Vector4 overlayScaleOffset)
    {
        if (number < 1 || number > kHighestPrintedNumber) return false;
        int n = number - 1;
        // Number 10 (n = 9) adds zero to both offsets, since the kit already shows it. Number 1
        // adds -0.796875 to Z and +0.19921875 to W; number 25 adds 0 and -0.59765625.
        overlayScaleOffset.Z += kOffsetToCol0 + kTileWidth * (n % kTilesPerRow);
        overlayScaleOffset.W += kOffsetToRow0 + kTileHeight * (n / kTilesPerRow);
        return true;
    }

    /// <summary>The base skin of the face group with the skin-tone overlay, made once per pair and shared.</summary>
    public Material? GetSkinToneMaterial(int index, int group)
    {
        if (group < 0 || group >= BaseSkinMaterials.Length || BaseSkinMaterials[group] is not { } baseMaterial) return null;
        string key = string.Format("{0}:{1}", baseMaterial.Name, index);
        // A cached material that has since been destroyed is not reused; a new one is built and
        // replaces it below.
        if (_skinToneCache.TryGetValue(key, out var cached) && !cached.IsDestroyed) return cached;
        var material = new Material(baseMaterial);
        // An index outside SkinTones still yields a copy of the base skin, without an overlay, and
        // it is cached under the same kind of key.
        if (AppearanceOptions != null && index >= 0 && index < AppearanceOptions.SkinTones.Length)
        {
            material.SetTexture(KitData.kOverlayTexture, AppearanceOptions.SkinTones[index]);
            material.Name = key;
        }
        _skinToneCache[key] = material;
        return material;
    }

    public IEnumerator PrepareForwardSourceModel() => Prepare(PlayerForwardModelName, forward: true);

    public IEnumerator PrepareBackSourceModel() => Prepare(PlayerBackModelName, forward: false);

    // At most one source model is held at a time: each is loaded just before its players and dropped after.
    private IEnumerator Prepare(string? name, bool forward)
    {
        // A repeated call ends at once, without loading again or repeating the warning, until the
        // matching Destroy method resets the flag.
        if (forward ? _forwardSourcePrepared : _backSourcePrepared) yield break;
        var model = string.IsNullOrEmpty(name) ? null : Resources.Load<GameObject>(name);
        if (!string.IsNullOrEmpty(name) && model == null) Log.Warning($"PlayerGenerator: source model \"{name}\" is not there; players are built without its meshes.");
        if (forward)
        {
            _forwardSourceModel = model;
            _forwardSourcePrepared = true;
        }
        else
        {
            _backSourceModel = model;
            _backSourcePrepared = true;
        }
        yield return null;
    }

    public void DestroyForwardSourceModel()
    {
        // The reference is dropped before the unload, so this field no longer holds the model when
        // unused assets are released. Resetting the flag lets a later Prepare load it again.
        _forwardSourceModel = null;
        _forwardSourcePrepared = false;
        SceneManager.UnloadUnusedAssets();
    }

    public void DestroyBackSourceModel()
    {
        _backSourceModel = null;
        _backSourcePrepared = false;
        SceneManager.UnloadUnusedAssets();
    }

    protected override void OnDestroy()
    {
        _forwardSourceModel = null;
        _backSourceModel = null;
    }
}
