using Gainline.Engine.Audio;

namespace Gainline.Engine.Rendering;

/// <summary>Plugs input, drawing data and sound into the loop; the loop calls it at start-up and after every reset.</summary>
static class EngineModules
{
    internal static void OnEngineReset()
    {
        // Again on every reset, so a loader a test put in place of one of these does not outlive it.
        Resources.RegisterLoader(AssetLoaders.LoadTexture);
        // Materials ask for the base type; the same PNG loader serves it.
        Resources.RegisterLoader<Texture>(AssetLoaders.LoadTexture);
        Resources.RegisterLoader(AssetLoaders.LoadSprite);
        Resources.RegisterLoader(AssetLoaders.LoadAudioClip);
        Resources.RegisterLoader(AudioMixerAsset.Load);
        Resources.RegisterLoader(MaterialAsset.Load);
        AssetLoaders.Reset();
        MaterialAsset.LoadShaderNames();
        RenderRegistry.Reset();
        QualitySettings.Reset();
        Input.Reset();
        AudioSystem.Reset();
        EngineLoop.AddHook(FramePhase.Input, Input.Poll, int.MinValue);
        EngineLoop.AddHook(FramePhase.EndOfFrame, AudioSystem.Tick);
    }
}

/// <summary>Images and sounds under assets/: PNG textures and sprites, WAVE clips.</summary>
public static class AssetLoaders
{
    static readonly HashSet<string> s_reportedMissing = new(StringComparer.Ordinal);

    // Decodes begun ahead of their first load (bytes to pixels only: no engine state), by full path.
    static readonly Preloads<string, Texture2D?> s_preloads = new(StringComparer.Ordinal);

    internal static void Reset()
    {
        lock (s_reportedMissing) s_reportedMissing.Clear();
        s_preloads.Clear();
    }

    /// <summary>
    /// Starts decoding the texture at <paramref name="path"/> (under assets/, without extension) on another thread:
    /// its first load then waits for that decode instead of making its own.
    /// </summary>
    public static void PreloadTexture(string path)
    {
        if (Resources.FullPath(path) is { } full) s_preloads.Start(full, DecodeTexture);
    }

    internal static Texture2D? LoadTexture(string fullPathWithoutExtension) => s_preloads.Take(fullPathWithoutExtension, DecodeTexture);

    static Texture2D? DecodeTexture(string fullPathWithoutExtension)
    {
        var file = fullPathWithoutExtension + ".png";
        if (!File.Exists(file)) return null;
        var (w, h, rgba) = PngCodec.Decode(File.ReadAllBytes(file));
        return Texture2D.FromRgba(w, h, rgba, Path.GetFileNameWithoutExtension(file));
    }

    internal static Sprite? LoadSprite(string fullPathWithoutExtension)
    {
        var t = LoadTexture(fullPathWithoutExtension);
        return t == null ? null : Sprite.Create(t, new Rect(0, 0, t.Width, t.Height), new System.Numerics.Vector2(0.5f, 0.5f));
    }

    internal static Audio.AudioClip? LoadAudioClip(string fullPathWithoutExtension)
    {
        var file = fullPathWithoutExtension + ".wav";
        if (!File.Exists(file)) return null;
        return Audio.AudioClip.LoadWav(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file))
            ?? throw new InvalidDataException("not a readable WAVE file");
    }

    /// <summary>
    /// The texture at <paramref name="path"/> for drawing: when it is missing or unreadable, the magenta checker, with one
    /// logged error per path.
    /// </summary>
    public static Texture2D TextureOrFallback(string path)
    {
        var t = Resources.Load<Texture2D>(path);
        if (t != null) return t;
        bool unreadable = Resources.FullPath(path + ".png") is { } full && File.Exists(full); // Resources has logged it
        lock (s_reportedMissing)
            if (!unreadable && s_reportedMissing.Add(path)) Log.Error($"Texture not found: assets/{path}.png; drawing the fallback.");
        return Texture2D.ErrorTexture;
    }
}
