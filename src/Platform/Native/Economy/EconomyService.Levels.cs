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
            int oldXP = _xp, oldLevel = LevelIndexOf(oldXP);
            long xp = oldXP + credit;
            if (xp > int.MaxValue)
            {
                Refuse($"award of {credit} XP overflows {oldXP}");
                return (int)kRefused;
            }
            var change = new Change();
            var granted = new List<NativeItemInfo>();
            for (int level = oldLevel; ;)
            {
                int reached = LevelIndexOf((int)xp);
                if (reached <= level) break;
                for (int i = level + 1; i <= reached; i++)
                    foreach (var bonus in Levels[i].Bonuses)
                        switch (bonus.Def.Kind)
                        {
                            case BonusKind.Currency:
                                long had = change.BalanceOf(this, bonus.Currency!);
                                change.Balances.Add((bonus.Currency!, had > long.MaxValue - bonus.Def.Amount ? long.MaxValue : had + bonus.Def.Amount));
                                break;
                            case BonusKind.XP:
                                xp = Math.Min(int.MaxValue, xp + bonus.Def.Amount);
                                break;
                            case BonusKind.Item:
                                granted.Add(bonus.Item!);
                                break;
                        }
                level = reached;
            }
            result = (int)xp;
            var made = new List<NativeOwnedItem>();
            change.Writes = (c, tx) =>
            {
                WriteXP(c, tx, result);
                foreach (var item in granted) made.Add(InsertItem(c, tx, item, Root));
            };
            change.After = () =>
            {
                _xp = result;
                foreach (var owned in made)
                {
                    Adopt(owned);
                    _pending.Add(((int)NativeEventId.VirtualItemGranted, owned.Handle, 0, 0));
                }
                if (result != oldXP) _pending.Add(((int)NativeEventId.XPChange, oldXP, result, 0));
                int newLevel = LevelIndexOf(result);
                if (newLevel != oldLevel) _pending.Add(((int)NativeEventId.LevelChange, oldLevel, newLevel, 0));
            };
            if (credit != 0) Commit(change);
        }
        Flush();
        return result;
    }
}
