/*
 * Helpers for printing objects and values, checking ranges and comparing int keys. ToStringParams
 * joins ParamPair texts into one description, Exceptions builds the errors for bad arguments, and
 * IntEqualityComparer serves the callback tables of DelegateCache.
 */
using Nimbara.Types;

namespace Nimbara.Helpers;

/// <summary>A named value in a printed description.</summary>
public readonly struct ParamPair(string name, object? value)
{
    public string Name { get; } = name;
    public object? Value { get; } = value;

    public override string ToString() => string.Format("{0}={1}", Name, Value?.ToString() ?? "<null>");
}

public static class StringExtensions
{
    public static string ToStringParams(this object obj, params ParamPair[] paramPairs)
    {
        var pairs = string.Join(", ", paramPairs);
        // X16 pads the handle with zeros to sixteen hex digits: a Ptr of 26 prints as
        // 0x000000000000001A.
        return obj is KWObject kw
            ? string.Format("{0}<0x{1,16:X16}>[{2}]", obj.GetType().Name, (long)kw.Ptr, pairs)
            : string.Format("{0}[{1}]", obj.GetType().Name, pairs);
    }
}

public static class Exceptions
{
    public static bool CheckForValidRange<T>(string parameterName, T value, T minimum, T maximum) where T : IComparable<T>
    {
        // Both ends count as inside: with 1 to 10, the value 10 passes and 11 throws. A failed
        // check throws rather than returning false.
        if (minimum.CompareTo(value) <= 0 && value.CompareTo(maximum) <= 0) return true;
        throw new ArgumentOutOfRangeException(parameterName, value,
            string.Format("Value should be in the range {0} - {1} inclusive.", minimum, maximum));
    }

    /// <summary>
    /// Nothing is thrown here; the exception is made when the returned action is invoked.
    /// </summary>
    public static Action CreateThrowBadIDExceptionAction(string parameterName, object? value) =>
        () => throw new ArgumentException(string.Format("Object with ID {0} was not found.", value), parameterName);
}

/// <summary>Integer keys compared by value, hashed as themselves.</summary>
public sealed class IntEqualityComparer : IEqualityComparer<int>
{
    public static readonly IntEqualityComparer Instance = new();

    public bool Equals(int x, int y) => x == y;
    public int GetHashCode(int obj) => obj;
}

/// <summary>An inclusive range of values, printed "minimum-maximum".</summary>
public readonly record struct Range<T>(T Minimum, T Maximum)
{
    public override string ToString() => string.Format("{0}-{1}", Minimum, Maximum);
}
