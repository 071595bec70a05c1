using System.Reflection;
using Gainline.Engine;

namespace Gainline.Game.Tests.MatchCore;

/// <summary>
/// The resource loaders as they stood when taken, put back by <see cref="Restore"/>: a test that registers its own
/// loader must not leave it to the tests that run after it, in whatever order they run.
/// </summary>
public sealed class ResourceLoaderSnapshot
{
    private static readonly FieldInfo s_field =
        typeof(Resources).GetField("s_loaders", BindingFlags.NonPublic | BindingFlags.Static)!;

    private readonly Dictionary<Type, Func<string, object?>> _saved;

    public ResourceLoaderSnapshot()
    {
        lock (Loaders) _saved = new Dictionary<Type, Func<string, object?>>(Loaders);
    }

    private static Dictionary<Type, Func<string, object?>> Loaders => (Dictionary<Type, Func<string, object?>>)s_field.GetValue(null)!;

    public void Restore()
    {
        var loaders = Loaders;
        lock (loaders)
        {
            loaders.Clear();
            foreach (var (type, loader) in _saved) loaders[type] = loader;
        }
    }
}
