using Gainline.Platform.Native;

namespace Gainline.Framework.Tests.Native;

/// <summary>
/// Writes numbered generations into the module's store for ever: a bracket of three items in a section,
/// a single item outside any bracket, and a whole file blob. Every item says which generation it belongs to.
/// </summary>
internal static class StoreWriter
{
    public const string Argument = "--store-writer";
    public const string Section = "kill-test";
    public const string File = "kill-test-file";
    public const int BigLength = 256 * 1024;
    public const int SmallLength = 3000;

    public static int Run(string folder)
    {
        using var store = ModuleStore.Open(folder);
        var section = new NativeBlob(store.LoadBlob("section", Section), new BlobBinding(store, "section", Section, AutoCommit: true));
        var file = new NativeBlob(binding: new BlobBinding(store, NimbaraNative.kFileScope, File, AutoCommit: false));
        int generation = section.Get("seq") is { Value: int last } ? last + 1 : 1;
        bool announced = false;
        // Never outlives a test that lost track of it.
        var deadline = DateTime.UtcNow.AddMinutes(2);
        for (; DateTime.UtcNow < deadline; generation++)
        {
            section.EnableModify();
            section.Put("big", new BlobItem(BlobItemKind.ByteArray, Pattern(generation, BigLength)));
            section.Put("small", new BlobItem(BlobItemKind.ByteArray, Pattern(generation, SmallLength)));
            section.Put("seq", new BlobItem(BlobItemKind.Integer, generation));
            section.DisableModify();
            section.Put("single", new BlobItem(BlobItemKind.ByteArray, Pattern(generation, SmallLength)));
            file.Put("seq", new BlobItem(BlobItemKind.Integer, generation));
            file.Put("data", new BlobItem(BlobItemKind.ByteArray, Pattern(generation, BigLength / 4)));
            file.WriteToStore();
            if (!announced)
            {
                Console.Out.WriteLine("ready");
                Console.Out.Flush();
                announced = true;
            }
        }
        return 1;
    }

    /// <summary>Generation number in the first four bytes, then bytes derived from it.</summary>
    public static byte[] Pattern(int generation, int length)
    {
        var b = new byte[length];
        BitConverter.TryWriteBytes(b, generation);
        for (int i = 4; i < length; i++) b[i] = (byte)(generation * 31 + i);
        return b;
    }

    /// <summary>The generation of a sound pattern item, or -1 when the item is torn.</summary>
    public static int GenerationOf(byte[] b, int length)
    {
        if (b.Length != length) return -1;
        int generation = BitConverter.ToInt32(b, 0);
        return b.AsSpan().SequenceEqual(Pattern(generation, length)) ? generation : -1;
    }
}
