using System.Reflection;

namespace Gainline.Engine.Serialization;

// A list's change counter is part of its stored form; keeping it makes a read-back record write the same bytes.
internal static class ListInternals
{
    private static readonly Dictionary<Type, FieldInfo?> s_versionFields = new();

    public static int Version(object list, Type listType) =>
        VersionField(listType) is { } field ? (int)field.GetValue(list)! : 0;

    public static void SetVersion(object list, Type listType, int version) => VersionField(listType)?.SetValue(list, version);

    private static FieldInfo? VersionField(Type listType)
    {
        lock (s_versionFields)
        {
            if (!s_versionFields.TryGetValue(listType, out FieldInfo? field))
            {
                field = listType.GetField("_version", BindingFlags.Instance | BindingFlags.NonPublic);
                if (field?.FieldType != typeof(int))
                    field = null;
                s_versionFields[listType] = field;
            }

            return field;
        }
    }
}
