using Microsoft.Data.Sqlite;

namespace Gainline.Platform.Native.Economy;

/// <summary>The economy's exchanges, XP and levels.</summary>
internal sealed partial class EconomyService
{
    // ---- exchanges

    public bool CanBuy(NativeExchange x)
    {
        lock (_lock)
            return _state[x.Taken].Balance >= x.Def.TakenAmount && _state[x.Given].Balance <= long.MaxValue - x.Def.GivenAmount;
    }

    /// <summary>Takes and gives in one transaction.</summary>
    public bool Buy(NativeExchange x)
    {
        lock (_lock)
        {
            if (!CanBuy(x))
            {
                Refuse($"exchange '{x.Id}' with {_state[x.Taken].Balance} {x.Taken.Id}");
                return false;
            }
            Commit(new Change
            {
                Balances = { (x.Taken, _state[x.Taken].Balance - x.Def.TakenAmount), (x.Given, _state[x.Given].Balance + x.Def.GivenAmount) },
            });
        }
        Flush();
        return true;
    }

    // ---- XP and levels

    public int XP
    {
        get { lock (_lock) return _xp; }
    }

    /// <summary>The index of the level the XP lies in, −1 below the first.</summary>
    public int LevelIndexOf(int xp)
    {
        int found = -1;
        for (int i = 0; i < Levels.Count && Levels[i].Def.MinimumXP <= xp; i++) found = i;
        return found;
    }

    /// <summary>The current level's number (from 1), 0 with no level.</summary>
    public int CurrentLevel
    {
        get { lock (_lock) return LevelIndexOf(_xp) + 1; }
    }

    public static float XPMultiplier => 1f;

    /// <summary>Credits XP and grants the bonuses of every level crossed, in one transaction; the new XP, or −1 when refused.</summary>
    public int AwardXP(int amount, bool applyMultiplier)
    {
        int result;
        lock (_lock)
        {
            if (amount < 0)
            {
                Refuse($"award of {amount} XP, a negative amount");
                return (int)kRefused;
            }
            long credit = applyMultiplier ? (long)Math.Floor(amount * (double)XPMultiplier) : amount;
            if (credit == 0) return _xp;
            var change = new Change();
            if (!AddGrant(change, new Grant { XP = credit }, $"award of {credit} XP")) return (int)kRefused;
            Commit(change);
            result = _xp;
        }
        Flush();
        return result;
    }
}
