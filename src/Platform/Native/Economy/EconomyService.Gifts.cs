using Microsoft.Data.Sqlite;

namespace Gainline.Platform.Native.Economy;

internal sealed partial class EconomyService
{
    /// <summary>
    /// Grants the reward <paramref name="times"/> over, with the caller's own writes in the same transaction, so a
    /// grant and its record stand or fall together.
    /// </summary>
    public bool AwardTimes(NativeReward reward, int times, Action<SqliteConnection, SqliteTransaction> writes, string what)
    {
        if (times <= 0) return false;
        var grant = new Grant();
        if (reward.Currency != null)
        {
            if (reward.Def.Amount > long.MaxValue / times) return false;
            grant.Credits.Add((reward.Currency, reward.Def.Amount * times));
        }
        else if (reward.Item != null)
            for (int i = 0; i < times; i++) grant.Items.Add((reward.Item, Root));
        lock (_lock)
        {
            var change = new Change { Writes = writes };
            if (!AddGrant(change, grant, what)) return false;
            Commit(change);
        }
        Flush();
        return true;
    }
}
