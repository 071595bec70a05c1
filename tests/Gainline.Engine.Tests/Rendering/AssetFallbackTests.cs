/*
 * Loads textures and materials under good and bad conditions and checks both the result and the
 * number of errors logged. The texture tests write a small assets folder through WriteKits, start
 * a HeadlessHost on it and then load by path without extension. The host lives inside the try
 * block, so it is disposed before the finally block deletes the folders. The material tests need
 * no files: they hand JSON text to MaterialAsset.Parse and check the values or the exception.
 */
using System.Numerics;
using Gainline.Engine.Rendering;

namespace Gainline.Engine.Tests.Rendering;

public class AssetFallbackTests
{
    /// <summary>Kits/home.png (green at 2,1) and a Kits/broken.png that is no PNG; there is no Kits/away.</summary>
    internal static void WriteKits(string assets)
    {
        Directory.CreateDirectory(Path.Combine(assets, "Kits"));
        var good = new Texture2D(3, 2);
        good.SetPixel(2, 1, Color.Green);
        File.WriteAllBytes(Path.Combine(assets, "Kits", "home.png"), good.EncodeToPNG());
        // The first four bytes match the start of the PNG signature and the rest do not, so the
        // file exists and looks like a PNG at a glance but cannot be decoded.
        File.WriteAllBytes(Path.Combine(assets, "Kits", "broken.png"), [137, 80, 78, 71, 1, 2, 3]);
    }

    [Fact]
    public void Textures_load_from_assets_and_missing_or_corrupt_ones_fall_back_with_one_error_each()
    {
        var assets = Directory.CreateTempSubdirectory("gainline-assets").FullName;
        var data = Directory.CreateTempSubdirectory("gainline-data").FullName;
        try
        {
            WriteKits(assets);

            using var host = new HeadlessHost(new EngineOptions { AssetsPath = assets, DataPath = data, Seed = 0 });
            var errors = new List<string>();
            Action<LogLevel, string> onLog = (level, text) => { if (level == LogLevel.Error) errors.Add(text); };
            // Log.Message is static and outlives this test, so the handler has to come off again
            // in the finally block even when an assertion throws.
            Log.Message += onLog;
            try
            {
                var home = Resources.Load<Texture2D>("Kits/home");
                Assert.NotNull(home);
                Assert.Equal(Color.Green, home!.GetPixel(2, 1));
                Assert.NotNull(Resources.Load<Sprite>("Kits/home"));

                // A plain load reports failure as null, while TextureOrFallback turns the same
                // failure into the shared error texture. Both calls ask for the same broken file,
                // yet exactly one error may mention it.
                Assert.Null(Resources.Load<Texture2D>("Kits/broken"));
                Assert.Same(Texture2D.ErrorTexture, AssetLoaders.TextureOrFallback("Kits/broken"));
                Assert.Single(errors, e => e.Contains("broken"));

                Assert.Same(Texture2D.ErrorTexture, AssetLoaders.TextureOrFallback("Kits/away"));
                // The repeat is deliberate: the second request for a missing path must return the
                // fallback again without logging again.
                Assert.Same(Texture2D.ErrorTexture, AssetLoaders.TextureOrFallback("Kits/away"));
                Assert.Single(errors, e => e.Contains("away"));

                // An unknown shader: one error however many materials ask for it; the material draws the fallback.
                var m1 = new Material("Nope/Shader"); var m2 = new Material("Nope/Shader");
                Assert.True(m1.ShaderMissing && m2.ShaderMissing);
                Assert.Single(errors, e => e.Contains("Nope/Shader"));
            }
            finally { Log.Message -= onLog; }
        }
        finally
        {
            Directory.Delete(assets, true);
            Directory.Delete(data, true);
        }
    }
}

public class TexturePreloadTests
{
    [Fact]
    public void A_texture_decoded_ahead_loads_or_fails_as_it_does_without()
    {
        var assets = Directory.CreateTempSubdirectory("gainline-assets").FullName;
        var data = Directory.CreateTempSubdirectory("gainline-data").FullName;
        try
        {
            AssetFallbackTests.WriteKits(assets);
            using var host = new HeadlessHost(new EngineOptions { AssetsPath = assets, DataPath = data, Seed = 0 });
            using var log = new Core.LogCapture();
            // Preloading covers the corrupt and the missing path too, so it must not throw for
            // them; the failure shows up later as a null from Load.
            foreach (var path in (string[])["Kits/home", "Kits/broken", "Kits/away"]) AssetLoaders.PreloadTexture(path);

            Assert.Equal(Color.Green, Resources.Load<Texture2D>("Kits/home")!.GetPixel(2, 1));
            Assert.Null(Resources.Load<Texture2D>("Kits/broken"));
            Assert.Null(Resources.Load<Texture2D>("Kits/away"));
            Assert.Single(log.Errors, e => e.Contains("broken"));
            // The decode is taken once: a load after the cache is dropped decodes the file again.
            SceneManager.UnloadUnusedAssets();
            host.Step();
            Assert.Equal(Color.Green, Resources.Load<Texture2D>("Kits/home")!.GetPixel(2, 1));
        }
        finally
        {
            Directory.Delete(assets, true);
            Directory.Delete(data, true);
        }
    }
}

public class MaterialAssetTests
{
    [Fact]
    public void A_material_file_sets_its_shader_values_and_textures()
    {
        using var host = new HeadlessHost();
        var m = MaterialAsset.Parse("kit_recolour", """
            { "shader": "Gainline/ColorSwap", "colors": { "_ColorA": "#FF0000", "_ColorB": "#0000FF80" },
              "floats": { "_Glow": 0.5 }, "vectors": { "_MainTex_ST": [2, 1, 0.5, 0] }, "textures": { "_MainTex": "Kits2D/none" }, "renderQueue": 3100 }
            """);
        Assert.Equal(ShaderKind.ColorSwap, m.Shader!.Kind);
        Assert.Equal(Color.Red, m.GetColor("_ColorA"));
        // The eight-digit form carries alpha last: 0x80 is 128, so alpha is 128 / 255, about
        // 0.502.
        Assert.Equal(128 / 255f, m.GetColor("_ColorB").A, 3);
        Assert.Equal(0.5f, m.GetFloat("_Glow"));
        // The offset is the last two numbers of _MainTex_ST, here 0.5 and 0.
        Assert.Equal(new Vector2(0.5f, 0), m.MainTextureOffset);
        Assert.Same(Texture2D.ErrorTexture, m.MainTexture); // missing texture: the visible fallback
        Assert.Equal(3100, m.RenderQueue);
    }

    /// <summary>
    /// The cases are a colour given by name instead of hex digits, a vector with no numbers, and a
    /// misspelt key, which must be refused and not ignored.
    /// </summary>
    [Theory]
    [InlineData("{ \"colors\": { \"_Color\": \"red\" } }", "#RRGGBB")]
    [InlineData("{ \"vectors\": { \"_V\": [] } }", "1 to 4")]
    [InlineData("{ \"shadr\": \"x\" }", "malformed")]
    public void Bad_material_files_are_refused_with_the_reason(string json, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => MaterialAsset.Parse("m", json));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Shader_names_used_by_assets_resolve_to_our_shaders()
    {
        using var host = new HeadlessHost();
        // The null-conditional makes an unresolved name fail as a mismatch with GroundShadow and
        // not as a null reference.
        Assert.Equal(ShaderKind.GroundShadow, Shader.Find("Quorin/PlayerRendering/Ground Shadow MeshProjection")?.Kind);
    }
}
