using System.Text;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// Where the picture caches keep their PNG files, and the checks on what they read back: a sub-folder of the data or
/// cache folder that cannot climb out of it, and files small enough and of the size asked for.
/// </summary>
public static class ThumbnailStorage
{
    public const string kFileFormat = "{0}-thumbnail.png";
    /// <summary>A portrait file larger than this is not read: no portrait of the sizes the screens ask for comes near it.</summary>
    public const long kMaxFileBytes = 4L * 1024 * 1024;

    /// <summary>The folder for <paramref name="storagePath"/>, or null (logged once per call) when it is rooted or climbs out.</summary>
    public static string? Folder(bool persistent, string? storagePath, string owner)
    {
        string sub = storagePath ?? "";
        if (Path.IsPathRooted(sub) || sub.Replace('\\', '/').Split('/').Any(part => part == ".."))
        {
            Log.Error($"{owner}: the storage path \"{sub}\" must be a sub-folder; pictures are not stored or read.");
            return null;
        }
        string root = persistent ? Application.PersistentDataPath : Application.TemporaryCachePath;
        return Path.Combine(root, sub);
    }

    /// <summary>A name made only of letters, digits, '-' and '_', for folder names built from data.</summary>
    public static string SafeName(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "none";
        var sb = new StringBuilder(text.Length);
        foreach (char c in text) sb.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        return sb.ToString();
    }

    /// <summary>
    /// The picture in the file when it exists, decodes and has the size asked for; null otherwise (a bad file is
    /// logged). The texture stays readable only with <paramref name="readable"/>.
    /// </summary>
    public static Texture2D? Read(string file, int width, int height, TextureFormat format, bool mipmaps, bool readable)
    {
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) return null;
            if (info.Length > kMaxFileBytes)
            {
                Log.Error($"Picture file '{file}' is {info.Length} bytes, more than a picture can be; it is not read.");
                return null;
            }
            var texture = new Texture2D(2, 2, format, mipmaps);
            if (!texture.LoadImage(File.ReadAllBytes(file), markNonReadable: !readable) || texture.Width != width || texture.Height != height)
            {
                Log.Error($"Picture file '{file}' is not a {width}x{height} PNG; it is drawn again.");
                EngineObject.DestroyImmediate(texture);
                return null;
            }
            return texture;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"reading '{file}'");
            return null;
        }
    }

    /// <summary>Writes the texture as PNG, replacing the file; false (logged) on any failure.</summary>
    public static bool Write(string file, Texture2D texture)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, texture.EncodeToPNG());
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"writing '{file}'");
            return false;
        }
    }
}
