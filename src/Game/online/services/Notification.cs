namespace DerirIvav;

/// <summary>One configured local notification: when it is due and what it says.</summary>
public sealed class Notification
{
    public enum TriggerType
    {
        Always = 0,
        CardPack = 1,
        DailyPackReadyToBeClaimed = 2,
        UnfinishedDailyGoals = 3,
        FinishedDailyGoals = 4,
        CloseToPromotion = 5,
        CloseToWinning = 6,
        CloseToNoPromotion = 7,
        NewSeason = 8,
        ShortTermRewardReady = 9,
        BuildingComplete = 10,
        NoBuildingInProgress = 11,
        EnergyRefreshed = 12,
    }

    public string Id = "";
    public int TimeInHours;
    /// <summary>The body's text term, with the placeholders "{team_name}", "{ARENA_ITEM}" and "{REWARD}".</summary>
    public string Message = "";
    public TriggerType Type;
    /// <summary>Count the delay from the last start or resume instead of from now.</summary>
    public bool FromStartTime;
    public int MinimumHours;
    /// <summary>Divide the delay by 24.</summary>
    public bool ShortenTime;
}
