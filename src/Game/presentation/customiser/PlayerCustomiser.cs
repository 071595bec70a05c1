/*
 * Two customisers that put a player's look on a clone of a complete template, both using
 * CustomiserBase for part switching and skin swaps. CustomPlayer is driven by SetFromPlayerData,
 * which rebuilds the model when the build changes, redresses it in the remembered kit and then
 * applies the look. PlayerCustomiser builds its model once in Awake and leaves later looks to
 * ApplyChanges. Skin and kit materials are copied for each swap, and a copy is destroyed once a
 * newer one has taken its place.
 */
using DerirIvav;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Build = DerirIvav.PlayerAppearance.PlayerBuild;

namespace Ovalmark
{
    /// <summary>
    /// One live player model whose look changes on the spot: a complete back or forward template with every head,
    /// hair and accessory part, switched by name, in a skin-tone copy of the skin and a team's home kit.
    /// </summary>
    public class CustomPlayer : CustomiserBase
    {
        public sealed class AppearanceInfo : CustomiserLook { }

        public PlayerAppearanceManager? Options;
        public GameObject? BackPrefab;
        public GameObject? ForwardPrefab;
        public Material? ShadowMaterial;
        public Material?[] SkinMaterials = [];
        public Material? BaseKitMaterial;
        public Material?[] KitMaterialsToReplace = [];

        /// <summary>
        /// Team and kit are remembered so that a rebuilt model, which starts in its template's
        /// materials, can be dressed again. A null kit stands for the home kit.
        /// </summary>
        private TeamData? _currentTeam;
        private KitData? _currentKit;
        /// <summary>
        /// Owned here: destroyed when a newer copy replaces it or when this component goes.
        /// </summary>
        private Material? _kitCopy;

        public CustomPlayer() => CurrentLook = new AppearanceInfo();

        protected override Material?[] SkinMaterialsToSwap => SkinMaterials;

        protected override void OnDestroy()
        {
            // The base frees the skin copy; only the kit copy is left to this class.
            base.OnDestroy();
            if (_kitCopy.IsAlive()) Destroy(_kitCopy!);
        }

        public void SetFromPlayerData(PlayerData player)
        {
            var appearance = player.Appearance;
            // Back and forward are separate templates, so a change of build needs a new model and
            // cannot be done by switching parts.
            if (Subject.IsAlive() && CurrentBuild != appearance.BodyType)
            {
                DestroyImmediate(Subject!);
                Subject = null;
            }
            if (!Subject.IsAlive())
            {
                Subject = RebuildFromPrefab(appearance.BodyType);
                // Without a template for this build the call ends here: no look is applied, and
                // CurrentBuild keeps its old value.
                if (Subject == null) return;
                Subject.Transform.SetParent(Transform, worldPositionStays: false);
                // The copy starts where its template stands, under this object: it belongs at this object's own place.
                Subject.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                if (_currentTeam != null) SetKitFromTeam(_currentTeam, _currentKit);
            }
            // A new object on each call matters, because ApplyChanges compares looks by reference.
            // Passing the current one again would skip the part switching and, with the same tone,
            // leave a rebuilt model in the template's skin.
            var look = new AppearanceInfo
            {
                FaceType = appearance.FaceType,
                HeadModel = appearance.HeadModel,
                HairStyle = appearance.HairStyle,
                FacialHair = appearance.FacialHair,
                HairColour = appearance.HairColour,
                Accessories = appearance.Accessories,
                ShirtNumber = player.ShirtNumber,
            };
            ApplyChanges(appearance.SkinToneOverlay, look);
        }

        public void SetKitFromTeam(TeamData team) => SetKitFromTeam(team, null);

        /// <summary>Dresses the model in one of the team's kits (its home kit when none is named).</summary>
        public void SetKitFromTeam(TeamData team, KitData? kit)
        {
            // With no model the choice is only stored, and SetFromPlayerData applies it once one
            // is built.
            if (Subject.IsAlive())
            {
                var material = GetKitMaterial(team, kit);
                // The renderers move to the new copy before Replace destroys the old one; the
                // other way round they would hold a destroyed material. A null material makes both
                // calls do nothing, so the old kit stays on.
                CustomiserParts.ReplaceMaterials(Subject!, material, KitMaterialsToReplace);
                CustomiserParts.Replace(ref _kitCopy, material);
            }
            _currentTeam = team;
            _currentKit = kit;
        }

        public override Material? GetSkinToneMaterial(int index)
        {
            // ApplyChanges stores the new look before it asks for the skin, so this reads the face
            // type about to be shown. The second skin is used only for that face group and only if
            // listed; otherwise the first, or null when there is none.
            Material? source = CurrentLook.FaceType == PlayerAppearance.ModelGroup.BlackOrPacific && SkinMaterials.Length >= 2
                ? SkinMaterials[1]
                : SkinMaterials.Length > 0 ? SkinMaterials[0] : null;
            return CustomiserParts.SkinCopy(source, Options, index);
        }

        /// <summary>
        /// Makes a new material on each call, which the caller must destroy; SetKitFromTeam hands
        /// it to Replace for that. Null when there is no base material to copy.
        /// </summary>
        public Material? GetKitMaterial(TeamData team, KitData? chosen = null)
        {
            if (BaseKitMaterial == null) return null;
            var copy = new Material(BaseKitMaterial);
            // The name is read before the texture is replaced, as it forms the cache key for
            // dropping the base texture below.
            var noted = copy.MainTexture?.Name;
            var kit = chosen ?? team.HomeKit;
            var path = kit.GetFullKitTexturePath();
            var texture = path != null ? ResourceCache<Texture>.Load(path) : null;
            // Also assigned when it is null, so a kit without a texture path does not keep the
            // base material's texture.
            copy.MainTexture = texture;
            if (noted != null && texture?.Name != noted) ResourceCache<Texture>.Uncache(Path.Join("Kits", noted));
            if (kit?.NumberOverlay != null) copy.SetTexture(KitData.kOverlayTexture, kit.NumberOverlay);
            // The shipped kit textures are colour masks: the kit's own colours go in as they do for a match.
            if (kit is { TextureIsColourised: true }) team.PopulateKitMaterial(copy, kit, BaseKitMaterial.Shader, Shader.Lit, false);
            SceneManager.UnloadUnusedAssets();
            return copy;
        }

        public GameObject? RebuildFromPrefab(Build build)
        {
            var template = build == Build.Forward ? ForwardPrefab : BackPrefab;
            if (template == null) return null;
            var model = Instantiate(template);
            // Activated before the renderer search below, which does not ask for inactive objects.
            model.SetActive(true);
            string word = build == Build.Forward ? "forward" : "back";
            string body = $"player_{word}_body_LOD0", kit = $"player_{word}_kit_LOD0";
            foreach (var renderer in model.GetComponentsInChildren<SkinnedMeshRenderer>())
            {
                string name = renderer.GameObject.Name;
                if (name != body && name != kit) continue;
                // Added as an extra material after the existing ones, on the closest body and kit
                // meshes only; without a shadow material they stay as they are.
                if (ShadowMaterial != null) renderer.SharedMaterials = [.. renderer.SharedMaterials, ShadowMaterial];
            }
            // Part names are put together from CurrentBuild, so it has to match the model before a
            // look is applied.
            CurrentBuild = build;
            return model;
        }
    }
}

namespace DerirIvav
{
    /// <summary>The older customiser: the same look switching on a template, with its levels of detail regrouped.</summary>
    public class PlayerCustomiser : CustomiserBase
    {
        public sealed class AppearanceInfo : CustomiserLook { }

        public PlayerAppearanceManager? Options;
        public GameObject? BackPrefab;
        public GameObject? ForwardPrefab;
        public Material? BaseSkinMaterial;
        public Material?[] SkinMaterialsToReplace = [];
        public Material? BaseKitMaterial;
        public Material?[] KitMaterialsToReplace = [];

        public int SelectedTeamIndex = -1;
        public int SelectedPlayerIndex = -1;

        public PlayerCustomiser() => CurrentLook = new AppearanceInfo();

        protected override Material?[] SkinMaterialsToSwap => SkinMaterialsToReplace;

        protected override void Awake()
        {
            // A model assigned beforehand is kept. If the template is missing too, Subject stays
            // null and ApplyChanges does nothing.
            if (Subject.IsAlive()) return;
            Subject = RebuildFromPrefab(CurrentBuild);
            Subject?.Transform.SetParent(Transform, worldPositionStays: false);
        }

        public override Material? GetSkinToneMaterial(int index)
        {
            // Unlike CustomPlayer, the base skin comes before the first listed one; the second
            // listed skin still wins for its face group.
            Material? source = CurrentLook.FaceType == PlayerAppearance.ModelGroup.BlackOrPacific && SkinMaterialsToReplace.Length >= 2
                ? SkinMaterialsToReplace[1]
                : BaseSkinMaterial ?? (SkinMaterialsToReplace.Length > 0 ? SkinMaterialsToReplace[0] : null);
            return CustomiserParts.SkinCopy(source, Options, index);
        }

        /// <summary>
        /// Returns the new model and sets CurrentBuild but does not touch Subject: the caller has
        /// to assign the model, as Awake does.
        /// </summary>
        public GameObject? RebuildFromPrefab(Build build)
        {
            var template = build == Build.Back ? BackPrefab : ForwardPrefab;
            if (template == null) return null;
            var model = Instantiate(template);
            model.SetActive(true);
            FixLODs(model);
            var at = model.Transform.Position;
            // Only world x is cleared: a clone at (3, 0, 2) moves to (0, 0, 2).
            model.Transform.Position = at with { X = 0f };
            CurrentBuild = build;
            return model;
        }

        /// <summary>
        /// Regroups renderers by the level in their object's name: player_back_body_LOD0 goes into
        /// level 0. Hidden parts are included, so a head switched on later already belongs to its
        /// level, and a renderer with no level in its name ends up in none.
        /// </summary>
        public static void FixLODs(GameObject player)
        {
            var group = player.GetComponent<LodGroup>();
            if (group == null)
            {
                Log.Error("Can't find a LOD group");
                // The model is still used without a group; only the regrouping is skipped.
                return;
            }
            var renderers = player.GetComponentsInChildren<Renderer>(includeInactive: true);
            var lods = group.GetLods();
            for (int i = 0; i < lods.Length; i++)
            {
                string level = "LOD" + i;
                // Copies the level with a new renderer list, so its other settings are kept.
                lods[i] = lods[i] with { Renderers = Array.FindAll(renderers, r => r.GameObject.Name.Contains(level, StringComparison.Ordinal)) };
            }
            group.SetLods(lods);
        }
    }
}
