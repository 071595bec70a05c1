using Nimbara.Native;

namespace DerirIvav;

/// <summary>Marks an integer field that holds a time as whole seconds since an epoch, and converts both ways.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public class TimestampAttribute : Attribute
{
    public enum ShowMode { MonthDayYear = 0, MonthDayYearHour = 1, MonthDayYearHourMinute = 2, MonthDayYearHourMinuteSecond = 3 }

    public DateTime Epoch { get; }
    public DateTimeKind DisplayKind { get; } = DateTimeKind.Utc;
    public ShowMode Mode { get; }

    public TimestampAttribute(int epochYear, int epochMonth, int epochDay, int epochHour, int epochMinute, DateTimeKind displayKind, ShowMode showMode)
        : this(new DateTime(epochYear, epochMonth, epochDay, epochHour, epochMinute, 0, DateTimeKind.Utc), displayKind, showMode) { }

    public TimestampAttribute(DateTime epoch, DateTimeKind displayKind, ShowMode showMode)
    {
        Epoch = epoch;
        DisplayKind = displayKind;
        Mode = showMode;
    }

    public DateTime GetTime(long secondsSinceEpoch)
    {
        var time = Epoch.AddSeconds(secondsSinceEpoch);
        return DisplayKind switch
        {
            DateTimeKind.Local => time.ToLocalTime(),
            DateTimeKind.Utc => time.ToUniversalTime(),
            _ => time,
        };
    }

    public long GetSecondsSinceEpoch(DateTime time) => (long)(time.ToUniversalTime() - Epoch).TotalSeconds;
}

/// <summary>A timestamp from the framework's 2001 epoch.</summary>
public sealed class QuorinTimestampAttribute(DateTimeKind displayKind, TimestampAttribute.ShowMode showMode)
    : TimestampAttribute(kEpoch, displayKind, showMode)
{
    public static readonly DateTime kEpoch = PluginHelpers.QUORIN_EPOCH;

    public static DateTime GetValue(long secondsSinceEpoch) => kEpoch.AddSeconds(secondsSinceEpoch);
}

/// <summary>A timestamp from the 1970 epoch.</summary>
public sealed class UnixTimestampAttribute(DateTimeKind displayKind, TimestampAttribute.ShowMode showMode)
    : TimestampAttribute(kEpoch, displayKind, showMode)
{
    public static readonly DateTime kEpoch = PluginHelpers.UNIX_EPOCH;

    public static DateTime GetValue(long secondsSinceEpoch) => kEpoch.AddSeconds(secondsSinceEpoch);
}

/// <summary>Marks a field of a flags enumeration for the inspector.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumFlagsAttribute : Attribute { }

/// <summary>Marks a static function handed to native code as a callback.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class NativeCallbackAttribute : Attribute
{
    public NativeCallbackAttribute(Type type) { }
}

public static class ModelReplaceTool
{
    /// <summary>Read by editor tooling when a model is replaced; nothing at run time.</summary>
    [AttributeUsage(AttributeTargets.Method)]
    public sealed class OnModelReplacedAttribute(int priority = 0) : Attribute
    {
        public int Priority { get; } = priority;
    }
}
