/*
 * Checks how title-safe padding moves UI elements, how asset bundle names are put together, and
 * how the atlas and lightmap providers answer when no bundle is there. The title-safe tests set
 * the manager's Padding where they need it, build an element with Element, and run one frame to
 * have the constraints applied. The screen is fixed at 1280x720 so that insets turn into known
 * fractions. Log warnings are gathered in a list from construction to Dispose.
 */
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.UI;
using QuorinAssetBundles;
using QuorinTitleSafe;
using Source = QuorinTitleSafe.TitleSafeConstraint.Constraint.ConstraintSource;
using Target = QuorinTitleSafe.TitleSafeConstraint.Constraint.ConstraintTarget;

namespace Gainline.Game.Tests.Shell;

public sealed class TitleSafeAndBundleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _warnings = [];

    public TitleSafeAndBundleTests()
    {
        // The manager is static, and the test without a platform layer relies on finding no
        // Padding set and its warnings not yet given.
        TitleSafeManager.ResetForTests();
        Gainline.Engine.Rendering.Screen.SetSize(1280, 720);
        Log.Message += OnLog;
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level == LogLevel.Warning) _warnings.Add(text);
    }

    public void Dispose()
    {
        Log.Message -= OnLog;
        TitleSafeManager.ResetForTests();
        _host.Dispose();
    }

    /// <summary>
    /// The reference height keeps the screen's 16:9 shape, so a width of 640 gives 360 and a scale
    /// of exactly 2 on both axes. With no constraints passed, the component keeps its own default
    /// ones.
    /// </summary>
    private static RectTransform Element(ScaleMode mode, float referenceWidth, params TitleSafeConstraint.Constraint[] constraints)
    {
        var canvas = UIBuild.Canvas("Canvas", 0, new Vector2(referenceWidth, referenceWidth * 720 / 1280));
        canvas.GetComponent<CanvasScaler>()!.UIScaleMode = mode;
        var rect = UIBuild.Rect(canvas.Transform, "Bar", new Vector2(100, 50));
        rect.AnchorMin = new Vector2(0.1f, 0.2f);
        rect.AnchorMax = new Vector2(0.9f, 0.8f);
        var constraint = rect.GameObject.AddComponent<TitleSafeConstraint>();
        if (constraints.Length > 0) constraint.Constraints = constraints;
        return rect;
    }

    [Fact]
    public void WithoutAPlatformLayerTheRegionsAreTheScreenAndNothingMovesAndTheWarningIsSaidOnce()
    {
        var rect = Element(ScaleMode.ConstantPixelSize, 1280);
        var (min, max, offsetMin) = (rect.AnchorMin, rect.AnchorMax, rect.OffsetMin);
        _host.Step();

        Assert.Equal(TitleSafeManager.FullScreenRegion, TitleSafeManager.TitleSafeRegion);
        Assert.Equal((min, max, offsetMin), (rect.AnchorMin, rect.AnchorMax, rect.OffsetMin));
        // Comparing the whole list checks the order of the two warnings and that neither is
        // repeated.
        Assert.Equal(["Platform does not currently have a native implementation for QuorinTitleSafe.", "Failed to configure QuorinTitleSafe; returned error -10001."], _warnings);
    }

    [Theory]
    [InlineData(ScaleMode.ConstantPixelSize, 640f, 64f)]
    // A scaled canvas takes the inset in reference pixels: 64 of the screen's 1280 are 32 of a reference 640.
    [InlineData(ScaleMode.ScaleWithScreenSize, 640f, 32f)]
    public void ALeftInsetMovesTheAnchorByItsFractionAndThePositionByItsPixels(ScaleMode mode, float referenceWidth, float pixels)
    {
        const float inset = 64f, width = 1280f;
        // Left is the first value. The right padding stays zero, so the constraint that uses it
        // must leave OffsetMax alone.
        TitleSafeManager.Padding = () => ((int)inset, 0, 0, 0);
        // The same constraint is given twice on purpose: 2 * 64 / 1280 = 0.1, which moves the left
        // anchor from 0.1 to 0.2.
        var anchor = Element(mode, referenceWidth, new(Source.LeftPad, Target.LeftAnchor), new(Source.LeftPad, Target.LeftAnchor));
        var position = Element(mode, referenceWidth, new(Source.LeftPad, Target.LeftPosition), new(Source.RightPad, Target.RightPosition), new(Source.LeftPad, (Target)8));
        var before = (anchor.AnchorMin.X, position.OffsetMin.X, position.OffsetMax.X);
        _host.Step();

        // Two constraints on one target add up; a target past the last is skipped.
        Assert.Equal(before.Item1 + 2 * inset / width, anchor.AnchorMin.X, 4);
        Assert.Equal(before.Item2 + pixels, position.OffsetMin.X, 3);
        Assert.Equal(before.Item3, position.OffsetMax.X, 3);
        Assert.Empty(_warnings);
    }

    [Fact]
    public void BundleNamesFollowTheBuildsPlatformAndFormats()
    {
        // Bundle names put the scene name in lower case, whereas the asset names below keep its
        // capitals.
        Assert.Equal("platform_lightmaps_stadiumnight", AssetBundleHelpers.GetLightmapAssetBundleName("StadiumNight"));
        Assert.Equal("platform_lightmaps_stadiumnight.fmt_etc2", AssetBundleHelpers.GetLightmapAssetBundleAndVariantName("StadiumNight"));
        // An empty suffix falls back to "_comp_light"; the index may be a number or a string.
        Assert.Equal("Stadium-lightmap-2_comp_light", AssetBundleHelpers.GetLightmapAssetName("Stadium", 2, ""));
        Assert.Equal("Stadium-lightmap-2_comp_dir", AssetBundleHelpers.GetLightmapAssetName("Stadium", "2", "_comp_dir"));
        Assert.Equal("unknown", AssetBundleHelpers.GetPlatformTextureVariantName(0));
        // Both 0 and the cast value 5 give "unknown" instead of throwing.
        Assert.Equal("unknown", AssetBundleHelpers.GetPlatformTextureVariantName((AssetBundleHelpers.PlatformTextureFormat)5));
        Assert.Equal("platform_spriteatlas.fmt_etc", AssetBundleHelpers.GetSpriteAtlasesAssetBundleAndVariantName(false));
        Assert.Equal("platform_spriteatlas.fmt_etc2", AssetBundleHelpers.GetSpriteAtlasesAssetBundleAndVariantName(true));
        // Support is asked here for a named platform; the properties on the next line answer for
        // the running build, which has neither kind of bundle.
        Assert.True(AssetBundleHelpers.GetPlatformSupportsLightmapAssetBundles(AssetBundleHelpers.Platform.kiOS));
        Assert.False(AssetBundleHelpers.PlatformSupportsLightmapAssetBundles || AssetBundleHelpers.PlatformSupportsSpriteAtlasAssetBundles);
        Assert.Equal(AssetBundleHelpers.PlatformTextureFormat.kPlatformTextureUnknown, AssetBundleHelpers.GetPlatformHighQualityTextureFormat(AssetBundleHelpers.Platform.kMac));
    }

    [Fact]
    public void EveryAtlasComesFromTheBuiltInResourcesAndASecondProviderRemovesItself()
    {
        var first = new GameObject("atlases").AddComponent<AssetBundleSpriteAtlasManager>();
        var second = new GameObject("later").AddComponent<AssetBundleSpriteAtlasManager>();
        // The later provider has removed itself once this frame is over, and the static instance
        // still points to the first.
        _host.Step();
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, AssetBundleSpriteAtlasManager.instance);

        Gainline.Engine.Rendering.Texture2D? atlas = null;
        // Needed because atlas starts as null: without the flag, a callback that never ran would
        // look the same as one that answered null.
        bool answered = false;
        first.RequestAtlas("ui/menu-art/atlas-that-is-not-there", a => { atlas = a; answered = true; });

        Assert.True(answered);
        Assert.Null(atlas);
        // Null lightmap data gives false and no exception.
        Assert.False(new GameObject("lightmaps").AddComponent<AssetBundleSetSceneLightmaps>().CheckAllLightmapsInAssetBundle(null));
    }
}
