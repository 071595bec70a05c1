/*
 * Checks how CompileAhead gets from a recorded line to a method that can be compiled. Read turns a
 * file into entries, Resolve matches an entry to a loaded method and its generic arguments, and
 * ParseTypeName finds a type by its runtime name. The Resolve tests build a valid entry from live
 * reflection data with EntryOf, then spoil one part of it and expect null, since a bad record must
 * be skipped and not throw.
 */
using System.Reflection;
using DerirIvav;

namespace Gainline.Game.Tests.MatchAssembly;

public class CompileAheadTests
{
    private static readonly MethodInfo s_method = typeof(CompileAhead).GetMethod(nameof(CompileAhead.Read))!;

    /// <summary>
    /// Takes name, module version and token from the running build, so the entry matches by
    /// construction and a null result comes from whatever the test changed.
    /// </summary>
    private static CompileAhead.Entry EntryOf(MethodBase method, params Type[] arguments) =>
        new(method.Module.Assembly.GetName().Name!, method.Module.ModuleVersionId, method.MetadataToken,
            arguments.Select(a => a.AssemblyQualifiedName!).ToArray());

    [Fact]
    public void OnlyAMethodOfThisBuildIsCompiledFromTheRecord()
    {
        var entry = EntryOf(s_method);
        Assert.Equal(s_method, CompileAhead.Resolve(entry, CompileAhead.LoadModule)?.Method);
        // Another build's token may name another method, or none.
        Assert.Null(CompileAhead.Resolve(entry with { Version = Guid.NewGuid() }, CompileAhead.LoadModule));
        Assert.Null(CompileAhead.Resolve(entry with { Assembly = "Gainline.NoSuchAssembly" }, CompileAhead.LoadModule));
        // A type's metadata token lies in a different table from a method's, so it names no
        // method.
        Assert.Null(CompileAhead.Resolve(entry with { Token = typeof(CompileAhead).MetadataToken }, CompileAhead.LoadModule));
        // An abstract method has no code to compile.
        Assert.Null(CompileAhead.Resolve(EntryOf(typeof(Stream).GetMethod(nameof(Stream.Flush))!), CompileAhead.LoadModule));
    }

    [Fact]
    public void GenericCodeIsCompiledForTheRecordedArgumentsOnly()
    {
        var add = typeof(Dictionary<,>).GetMethod("Add")!;
        var resolved = CompileAhead.Resolve(EntryOf(add, typeof(int), typeof(object)), CompileAhead.LoadModule);
        // Here the arguments belong to the declaring type, while for Array.Empty below they belong
        // to the method. A null result becomes an empty list and fails the comparison.
        Assert.Equal([typeof(int).TypeHandle, typeof(object).TypeHandle], resolved?.Instantiation ?? []);
        var empty = typeof(Array).GetMethod(nameof(Array.Empty))!;
        Assert.Equal([typeof(double).TypeHandle], CompileAhead.Resolve(EntryOf(empty, typeof(double)), CompileAhead.LoadModule)?.Instantiation ?? []);
        // Too few or too many arguments, or one this build lacks, and nothing is compiled.
        Assert.Null(CompileAhead.Resolve(EntryOf(add, typeof(int)), CompileAhead.LoadModule));
        Assert.Null(CompileAhead.Resolve(EntryOf(s_method, typeof(int)), CompileAhead.LoadModule));
        Assert.Null(CompileAhead.Resolve(EntryOf(empty) with { Arguments = ["Gainline.NoSuchType, Gainline.Game"] }, CompileAhead.LoadModule));
    }

    [Theory]
    [InlineData("System.Collections.Generic.Dictionary`2[System.ValueTuple`2[System.Int32,System.__Canon],System.__Canon]",
        typeof(Dictionary<ValueTuple<int, object>, object>))]
    [InlineData("System.Collections.Generic.List`1[DerirIvav.CompileAhead+Entry][]", typeof(List<CompileAhead.Entry>[]))]
    [InlineData("System.Int32[]", typeof(int[]))]
    // Object may not stand in for a parameter with a constraint.
    [InlineData("Gainline.Engine.Singleton`1[System.__Canon]", null)]
    [InlineData("System.Collections.Generic.List`1[System.Int32", null)]
    [InlineData("System.Collections.Generic.List`1[System.Int32]]", null)]
    [InlineData("System.Collections.Generic.List`1[No.Such.Type]", null)]
    [InlineData("System.Collections.Generic.List`1[System.Int32,System.Int32]", null)]
    public void TypesAreFoundByTheNamesTheRuntimeGivesThem(string name, Type? expected) =>
        Assert.Equal(expected, CompileAhead.ParseTypeName(name));

    /// <summary>
    /// The header decides first: the same good line yields 0 entries under "compile-ahead 1" and 1
    /// under "compile-ahead 2". After that each line stands alone: in the last case the bad guid,
    /// the half line, the blank and the token "zz" are dropped, and the final line is kept.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("compile-ahead 1\nGainline.Game\t00000000-0000-0000-0000-000000000001\t06000001\n", 0)]
    [InlineData("compile-ahead 2\nGainline.Game\t00000000-0000-0000-0000-000000000001\t06000001\n", 1)]
    [InlineData("compile-ahead 2\nGainline.Game\tnot-a-guid\t06000001\nhalf a line\n\nGainline.Game\t00000000-0000-0000-0000-000000000001\tzz\n" +
                "Gainline.Game\t00000000-0000-0000-0000-000000000001\t06000002\tSystem.Int32\n", 1)]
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
        // With the file deleted, reading gives an empty list and not an exception.
        Assert.Empty(CompileAhead.Read(path));
    }
}
