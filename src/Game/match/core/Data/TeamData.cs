using Gainline.Engine.Rendering;
using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>A team of the database: names, home, badge, kits, roster and strength figures.</summary>
public partial class TeamData
{
    [SavedRecord(SavedRecordLibrary.Game, "TeamData+TeamAverages")]
    public sealed class TeamAverages
    {
        public float Forwards = 50f;
        public float Backs = 50f;
        public float PackWeight = 800f;

        public TeamAverages()
        {
        }

        public TeamAverages(float forwards, float backs, float packWeight)
        {
            Forwards = forwards;
            Backs = backs;
            PackWeight = packWeight;
        }

        public float Overall => (Forwards + Backs) / 2f;
        public float NormalisedForwards => Forwards * 0.01f;
        public float NormalisedBacks => Backs * 0.01f;
        public float NormalisedOverall => (Forwards + Backs) * 0.5f * 0.01f;
    }

    public const int kHakaTeamId = 9;

    public int TeamId;
    public int TeamType;
    public string? FullTeamName;
    public string? ShortTeamName;
    public string StadiumSceneName = "";
    public string BackgroundSceneName = "";
    public string? BadgeName;
    public bool BadgeIsColourised;
    public Color BadgeBaseColour = Color.White;
    public Color BadgeSecondColour = Color.White;
    public Sprite[]? BadgesExtra;
    public string CountryCode = "";
    public string NameKey = "";
    public int Rank = 5;
    public float DryChance = 60f;
    public float RainChance = 30f;
    public float SnowChance = 10f;
    public KitData?[] Kits = [new KitData(), new KitData()];
    public Material? ActiveKitMaterial;
    public Sprite? BadgeSprite;
    public Material? BadgeOverrideMaterial;
    public KitData? ActiveKit;
    public PlayerData?[]? Roster;
    public Dictionary<PlayerPosition, int>? InitialLineup;
    public TeamAverages? TeamAttributes = new();
    public int Tier;
    public float ForwardsBoost;
    public float BacksBoost;

    public KitData? HomeKit => Kits is { Length: > 0 } ? Kits[0] : null;

    public KitData? AwayKit => Kits is { Length: > 1 } ? Kits[1] : HomeKit;

    public Color HomeColour => HomeKit?.BaseColour ?? Color.White;

    public Color AwayColour => AwayKit?.BaseColour ?? Color.White;

    public bool PerformsHaka => TeamId == kHakaTeamId;

    public override string ToString() => FullTeamName ?? "";

    /// <summary>
    /// An independent copy a match may own and change: its own roster of player copies, kit list and averages; kits
    /// are shared, as nothing changes them. The line-up is not part of the asset, so the copy has none.
    /// </summary>
    public TeamData Copy()
    {
        var copy = (TeamData)MemberwiseClone();
        copy.Kits = (KitData?[])Kits.Clone();
        if (Roster != null)
        {
            copy.Roster = new PlayerData?[Roster.Length];
            for (int i = 0; i < Roster.Length; i++) copy.Roster[i] = Roster[i]?.Copy();
        }
        copy.InitialLineup = null;
        copy.TeamAttributes = TeamAttributes == null ? null : new TeamAverages(TeamAttributes.Forwards, TeamAttributes.Backs, TeamAttributes.PackWeight);
        return copy;
    }

    public void RecalculateAverages()
    {
        TeamAttributes ??= new TeamAverages();
        TeamAttributes.Forwards = CalculateForwardRating();
        TeamAttributes.Backs = CalculateBackRating();
        // Summed afresh on every call: the pack's weight never accumulates over repeated recalculations.
        TeamAttributes.PackWeight = CalculatePackWeight();
    }

    // Forwards are roster entries 7..12 and backs 0..6 (the squad slot order); the divisors stay fixed
    // so a short roster rates lower.
    public float CalculateForwardRating() => SumRoster(7, 6, static p => p.ForwardRating()) / 6f;

    public float CalculateBackRating() => SumRoster(0, 7, static p => p.BackRating()) / 7f;

    public float CalculatePackWeight() => SumRoster(7, 6, static p => p.Weight);

    private float SumRoster(int start, int count, Func<PlayerData, float> value)
    {
        float sum = 0f;
        if (Roster == null) return sum;
        for (int i = start; i < start + count && i < Roster.Length; i++)
        {
            if (Roster[i] is { } player) sum += value(player);
        }
        return sum;
    }
}
