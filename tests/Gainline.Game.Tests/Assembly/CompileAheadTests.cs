/*
 * Tests how CompileAhead reads its record file and turns an entry back into a method. An entry
 * names an assembly, its module version and a metadata token; Resolve must give null unless all
 * three lead to a method with code.
 */
using System.Reflection;
using DerirIvav;

namespace Gainline.Game.Tests.MatchAssembly;

public class CompileAheadTests
{
    /// <summary>
    /// Any method with a body would do; this one only serves as the sample.
    /// </summary>
    private static readonly MethodInfo kMethod = typeof(CompileAhead).GetMethod(nameof(CompileAhead.Read))!;

    /// <summary>
    /// A token has meaning only within one build of a module, so the version id has to go with it.
    /// </summary>
    private static CompileAhead.Entry EntryOf(MethodBase method) =>
        new(method.Module.Assembly.GetName().Name!, method.Module.ModuleVersionId, method.MetadataToken);

    [Fact]
    public void OnlyAMethodOfThisBuildIsCompiledFromTheRecord()
    {
        var entry = EntryOf(kMethod);
        Assert.Equal(kMethod, CompileAhead.Resolve(entry, CompileAhead.LoadModule));
        // Another build's token may name another method, or none.
        Assert.Null(CompileAhead.Resolve(entry with { Version = Guid.NewGuid() }, CompileAhead.LoadModule));
        Assert.Null(CompileAhead.Resolve(entry with { Assembly = "Gainline.NoSuchAssembly" }, CompileAhead.LoadModule));
        // A type's token in place of a method's.
        Assert.Null(CompileAhead.Resolve(entry with { Token = typeof(CompileAhead).MetadataToken }, CompileAhead.LoadModule));
        // An abstract method has no code to compile.
        Assert.Null(CompileAhead.Resolve(EntryOf(typeof(Stream).GetMethod(nameof(Stream.Flush))!), CompileAhead.LoadModule));
    }

    /// <summary>
    /// A header of 0 rejects the whole file, though the same line counts under 1. In the last case
    /// only the final line is whole.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("compile-ahead 0\nGainline.Game 00000000-0000-0000-0000-000000000001 06000001\n", 0)]
    [InlineData("compile-ahead 1\nGainline.Game 00000000-0000-0000-0000-000000000001 06000001\n", 1)]
    [InlineData("compile-ahead 1\nGainline.Game not-a-guid 06000001\nhalf a line\n\nGainline.Game 00000000-0000-0000-0000-000000000001 zz\n" +
                "Gainline.Game 00000000-0000-0000-0000-000000000001 06000002\n", 1)]
    public void AnUnreadableRecordOrLineIsPassedOver(string text, int entries)
    {
        string path = Path.Combine(Path.GetTempPath(), $"compile-ahead-{Guid.NewGuid():N}{CompileAhead.kExtension}");
        File.WriteAllText(path, text);
        try
        {
            Assert.Equal(entries, CompileAhead.Read(path).Count);
        }
        finally
        {
            File.Delete(path);
        }
        // With the file gone, Read gives an empty result instead of throwing.
        Assert.Empty(CompileAhead.Read(path));
    }
}
