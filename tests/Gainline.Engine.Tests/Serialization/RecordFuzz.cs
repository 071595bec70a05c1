/*
 * Sources serializes the sample records, and Run loops over them: Mutate damages a copy, ReadAs
 * decodes it, and the outcome is counted as accepted, refused or a fault. The position of a record
 * in Sources is its kind number, which ReadAs turns back into a type, so the two must keep the
 * same order. One Random made from the seed drives every choice, so adding or moving a draw
 * changes all the items after it. Run also sets the global log settings for its duration and puts
 * them back at the end.
 */
using System.Diagnostics;
using Gainline.Engine.Serialization;

namespace Gainline.Engine.Tests.Serialization;

/// <summary>
/// Hostile items made from the sample saves: truncations, byte and bit flips, hostile integers, random tails after a
/// stream header, inserted noise, each read as its own record type or another. A short seeded run is a test; the bench
/// runs a long one.
/// </summary>
internal static class RecordFuzz
{
    /// <summary>What a run came to. A fault is a read that threw or refused without a reason: none may happen.</summary>
    public readonly record struct Figures(int Items, int Refused, int Accepted, int Faults, long PeakWorkingSetBytes, string? FirstFault);

    private static readonly int[] s_hostileInts = [int.MaxValue, int.MinValue, -1, 0, 1, 0x7FFFFFF0, 255, 256];

    // The stream header record: id 1, no header id, version 1.0.
    private static readonly byte[] s_header = [0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0];

    public static byte[][] Sources() =>
    [
        SavedRecordCodec.Serialize(RecordSamples.Franchise()),
        SavedRecordCodec.Serialize(RecordSamples.League()),
        SavedRecordCodec.Serialize(RecordSamples.Rewards()),
        SavedRecordCodec.Serialize(RecordSamples.Limiter()),
    ];

    /// <summary>
    /// Returns a new array and leaves the source as it was, because Run uses the same four sources
    /// for the whole run. The source must be longer than the 17-byte header, or the default case
    /// has no valid cut.
    /// </summary>
    public static byte[] Mutate(Random random, byte[] source)
    {
        switch (random.Next(6))
        {
            case 0:
                // Next excludes its bound, so the prefix kept is 0 to Length - 2 bytes long: an
                // empty item can come up, the whole source cannot.
                return source[..random.Next(source.Length - 1)];
            case 1:
                {
                    var item = (byte[])source.Clone();
                    // One to eight overwrites. Positions can repeat and a new byte can equal the
                    // old one, so an item may come out unchanged and be rightly accepted.
                    for (int k = random.Next(1, 9); k > 0; k--) item[random.Next(item.Length)] = (byte)random.Next(256);
                    return item;
                }
            case 2:
                {
                    var item = (byte[])source.Clone();
                    // The bound of Length - 4 leaves room for all four bytes of the integer. The
                    // offset is not aligned to any field.
                    BitConverter.GetBytes(s_hostileInts[random.Next(s_hostileInts.Length)]).CopyTo(item, random.Next(item.Length - 4));
                    return item;
                }
            case 3:
                {
                    var tail = new byte[random.Next(1, 200)];
                    random.NextBytes(tail);
                    return [.. s_header, .. tail];
                }
            case 4:
                {
                    var item = (byte[])source.Clone();
                    item[random.Next(item.Length)] ^= (byte)(1 << random.Next(8));
                    return item;
                }
            default:
                {
                    // The cut starts at 17, the length of s_header, so noise lands only after the
                    // header.
                    int cut = random.Next(17, source.Length);
                    var noise = new byte[random.Next(1, 16)];
                    random.NextBytes(noise);
                    return [.. source[..cut], .. noise, .. source[cut..]];
                }
        }
    }

    public static Figures Run(int seed, int items)
    {
        var random = new Random(seed);
        var sources = Sources();
        int refused = 0, accepted = 0, faults = 0;
        string? firstFault = null;
        LogLevel console = Log.ConsoleLevel;
        bool file = Log.FileEnabled;
        Log.ConsoleLevel = LogLevel.Error;
        Log.FileEnabled = false;
        try
        {
            for (int n = 0; n < items; n++)
            {
                // Kinds go round in turn: with four sources, item 5 is made from source 1, the
                // league.
                int kind = n % sources.Length;
                var item = Mutate(random, sources[kind]);
                // One in eight is read as another record type.
                if (random.Next(8) == 0) kind = random.Next(sources.Length);
                // Only the read is inside this try. An exception from Mutate ends the run instead
                // of counting as a fault.
                try
                {
                    var (success, error) = ReadAs(kind, item);
                    if (success) accepted++;
                    else if (!string.IsNullOrWhiteSpace(error)) refused++;
                    else
                    {
                        faults++;
                        firstFault ??= $"item {n}: refused without a reason";
                    }
                }
                catch (Exception e)
                {
                    faults++;
                    firstFault ??= $"item {n}: {e.GetType().Name}: {e.Message}";
                }
            }
        }
        finally
        {
            // Restored in a finally block because these settings are static: left changed, they
            // would silence the log for whatever runs next in the process.
            Log.ConsoleLevel = console;
            Log.FileEnabled = file;
        }
        using var process = Process.GetCurrentProcess();
        // Refused, accepted and faults add up to items. The peak memory is that of the whole
        // process since it started, so earlier work can raise it.
        return new Figures(items, refused, accepted, faults, process.PeakWorkingSet64, firstFault);
    }

    private static (bool Success, string? Error) ReadAs(int kind, byte[] item) => kind switch
    {
        0 => Result(SavedRecordCodec.Deserialize<FranchiseSave>(item)),
        1 => Result(SavedRecordCodec.Deserialize<LeagueProgress>(item)),
        2 => Result(SavedRecordCodec.Deserialize<FreeRewardsProgress>(item)),
        _ => Result(SavedRecordCodec.Deserialize<LimiterData>(item)),
    };

    /// <summary>
    /// Drops the record and its type, so that four different generic results fit the one tuple
    /// ReadAs returns.
    /// </summary>
    private static (bool, string?) Result<T>(SavedRecordResult<T> result) where T : class => (result.Success, result.Error);
}
