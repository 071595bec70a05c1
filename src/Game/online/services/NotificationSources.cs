using DerirIvav.Championship;
using Gainline.Engine;
using Nimbara.Economy;

namespace DerirIvav;

/// <summary>
/// What the notification rules read of the game. Each source answers from the running game; a test sets its own.
/// </summary>
public static class NotificationSources
{
    /// <summary>The franchise league's table as the rules need it: the user's row and the last promotion place.</summary>
    public readonly record struct LeagueStanding(int Played, int MatchesPerTeam, int UserPoints, int LastPromotionPoints, int UserPosition);

    /// <summary>The daily objectives: whether one is still to complete, and the time until the daily list expires.</summary>
    public readonly record struct DailyObjectives(bool HasUnfinished, TimeSpan UntilExpiry);

    public static Func<TimeSpan?> PackTimerRemaining = null!;
    public static Func<TimeSpan?> FreeRewardsRegeneration = null!;
    /// <summary>None without a daily list that runs.</summary>
    public static Func<DailyObjectives?> Objectives = null!;
    public static Func<bool> ShortTermRewardAvailable = null!;
    public static Func<TimeSpan?> ShortTermRegeneration = null!;
    /// <summary>The localised name of the currency the short-term free reward grants; none without the free rewards.</summary>
    public static Func<string?> ShortTermRewardName = null!;
    public static Func<bool> FranchiseExists = null!;
    public static Func<string?> BuildItem = null!;
    /// <summary>The remaining delivery time of an owned economy item; none when the user does not own it.</summary>
    public static Func<string, TimeSpan?> OwnedItemRemaining = null!;
    /// <summary>None when the energy is full.</summary>
    public static Func<TimeSpan?> EnergyUntilFull = null!;
    /// <summary>None unless the active competition is the franchise league.</summary>
    public static Func<LeagueStanding?> FranchiseLeague = null!;
    /// <summary>The user's team name in the active competition when it is a rugby competition; none otherwise.</summary>
    public static Func<string?> UserTeamName = null!;
    /// <summary>The localised name, markup removed, of an arena-store item not yet delivered; none when there is none.</summary>
    public static Func<string?> UndeliveredArenaItemName = null!;

    static NotificationSources() => Reset();

    public static void Reset()
    {
        PackTimerRemaining = () => EconomyUp ? RewardPackSlotsManager.FindTimerItem()?.RemainingDeliveryTime : null;
        FreeRewardsRegeneration = () => EconomyUp ? EconomyController.Instance?.GetFreeRewardsAvailableCurrency()?.NextRegenerateTime : null;
        Objectives = ReadObjectives;
        // The availability currencies are one-unit flags: a unit present means the reward can be collected.
        ShortTermRewardAvailable = () => !EconomyUp || EconomyController.Instance?.GetShortTermFreeRewardsAvailableCurrency() is not { } c || c.Balance >= 1;
        ShortTermRegeneration = () => EconomyUp ? EconomyController.Instance?.GetShortTermFreeRewardsAvailableCurrency()?.NextRegenerateTime : null;
        ShortTermRewardName = ReadShortTermRewardName;
        FranchiseExists = () => FranchiseTeamManager.CurrentFranchise != null;
        BuildItem = () => FranchiseTeamManager.CurrentFranchise?.StadiumInfo is { } stadium && stadium.WasBuildingItem() ? stadium.BuildItemName : null;
        OwnedItemRemaining = id => EconomyUp && InventoryCollection.Root?.Items.GetVirtualItem(id) is { } item ? item.RemainingDeliveryTime : null;
        EnergyUntilFull = () => EnergyController.Instance is { } energy && EconomyUp && !energy.FullyCharged ? energy.TotalRegenerationTimeUntilFull : null;
        FranchiseLeague = ReadFranchiseLeague;
        UserTeamName = () => ChampionshipManager.Instance?.GetActiveChampionship() is RugbyChampionshipBase rugby ? rugby.GetTeamName(rugby.GetUserTeamId()) : null;
        UndeliveredArenaItemName = () => EconomyUp && EconomyController.Instance?.GetUndeliveredItemInArenaStore()?.Info?.ID is { } id
            ? EconomyController.GetArenaVirtualItemI2Text(id).GetTagStrippedString()
            : null;
    }

    private static bool EconomyUp => Nimbara.PluginInterface.IsSetUp;

    private static DailyObjectives? ReadObjectives()
    {
        if (ObjectiveManager.Instance is not { } objectives || objectives.Data.Daily is not { Count: > 0, Expired: false } daily) return null;
        return new DailyObjectives(daily.HasItemsToComplete(), objectives.GetDailyTimeRemaining());
    }

    private static string? ReadShortTermRewardName()
    {
        if (!EconomyUp || FreeRewardsController.Instance is not { } rewards || EconomyController.Instance is not { } economy) return null;
        var id = rewards.GetShortTermRewardConfiguration().CurrencyReward?.RewardCurrency.Currency?.ID;
        return economy.GetCurrencyTerm(id) is { } term ? Localization.Get(term) : null;
    }

    private static LeagueStanding? ReadFranchiseLeague()
    {
        if (ChampionshipManager.Instance?.GetActiveChampionship() is not FranchiseLeague league
            || league.GetLeague(0) is not League<ClubLeagueTeam> table || league.GetUserLeagueTeam() is not { } user)
            return null;
        int lastPromotion = Math.Max(0, league.GetNumberOfPromotedTeams() - 1);
        int points = table.GetRow(lastPromotion)?.TablePoints ?? 0;
        return new LeagueStanding(user.Played, table.GetNumberOfMatches(), user.TablePoints, points, user.Position);
    }
}
