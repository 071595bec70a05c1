using System.Text.Json;
using DerirIvav.Championship;
using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// How the career climbs: bands of league levels, each with the franchise tier, league size, share of home-region
/// clubs and growth of own-tier clubs, plus legs and promotion places. Chooses each new season's clubs.
/// </summary>
public sealed class FranchiseLeagueDefinition : RugbyChampionshipData
{
    public sealed class ProgressionData
    {
        public int Tier;
        public int Level;
        public int NumberOfTeams;
        public float PercentLocal;
        public float Difficulty;
        public int TierTeamsToAddPerLevel;
    }

    private const int kFallbackTeams = 5;

    public int TimesToPlay = 2;
    public int NumberPromoted = 2;
    public ProgressionData[] Progression = [];

    public override ChampionshipBase CreateChampionship() => new FranchiseLeague(this);

    /// <summary>The last band whose first level is not above the level; none before the first band.</summary>
    public ProgressionData? FindProgressionDataForLevel(int level)
    {
        ProgressionData? found = null;
        foreach (var band in Progression)
        {
            if (band.Level > level) break;
            found = band;
        }
        return found;
    }

    public ProgressionData? GetNextProgressionData(ProgressionData? entry)
    {
        int index = entry == null ? -1 : Array.IndexOf(Progression, entry);
        return index >= 0 && index + 1 < Progression.Length ? Progression[index + 1] : null;
    }

    public int GetNumberOfTeamsForLevel(int level) => Math.Min(level + 5, GetNumberOfEligibleTeams());

    /// <summary>The quotas of a band at a level: own-tier clubs, lower-tier clubs and home-region clubs wanted.</summary>
    public static (int Tier, int Lower, int Local) GetQuotas(ProgressionData band, int level)
    {
        int n = band.NumberOfTeams;
        int tier = n;
        if (band.Tier > 0 && band.TierTeamsToAddPerLevel > 0) tier = band.TierTeamsToAddPerLevel * (level - band.Level + 1);
        int local = (int)(band.PercentLocal * (n - 1) / 100f + 1f);
        return (tier, n - tier, local);
    }

    /// <summary>
    /// The season's clubs: those carried over first, then random clubs of the pool by the band's quotas (home region
    /// of the tier below, home region of the band's tier, any region of the band's tier), then lower tiers until
    /// the league is full. Unfilled places stay 0.
    /// </summary>
    public int[] GetTeamIDsForLevel(RugbyChampionshipBase champ, int level, int[]? includeTeams, int[]? excludeTeams)
    {
        var band = FindProgressionDataForLevel(level);
        if (band == null)
        {
            Log.Info("No progression data found for level " + level);
            band = new ProgressionData { NumberOfTeams = kFallbackTeams };
        }
        int n = band.NumberOfTeams;
        var ids = new int[n];
        if (n <= 0) return ids;
        var (tierQuota, lowerQuota, localQuota) = GetQuotas(band, level);
        var homeRegion = FranchiseTeamManager.CurrentFranchise?.TeamInfo.HomeRegion ?? FranchiseTeamInfo.Region.Europe;

        int filled = 0;
        foreach (int id in includeTeams ?? [])
        {
            if (filled >= n) break;
            if (id <= 0) continue;
            ids[filled++] = id;
            var team = champ.GetTeamData(id) as RugbyTeamData;
            if (id == FranchiseTeamManager.kFranchiseTeamId || team == null || team.Tier < band.Tier) lowerQuota--;
            else tierQuota--;
            if (team != null && team.IsInRegion(homeRegion)) localQuota--;
        }

        var search = new TeamSearch(champ);
        // A phase's candidates: the whole pool narrowed by the filters, never a club already in or excluded.
        bool Candidates(int tier, bool local)
        {
            search.ClearFilters();
            if (search.FilterByTier(tier) == 0) return false;
            if (local && search.FilterByRegion(homeRegion, false) == 0) return false;
            return search.ExcludeTeams(ids) > 0 && search.ExcludeTeams(excludeTeams) > 0;
        }
        bool Pick()
        {
            if (filled >= n || search.GetRandomResult() is not { } team) return false;
            ids[filled++] = team.TeamId;
            search.ExcludeTeam(team.TeamId);
            return true;
        }

        if (localQuota > 0 && filled < n)
        {
            if (lowerQuota > 0 && Candidates(band.Tier - 1, local: true))
            {
                while (localQuota > 0 && lowerQuota > 0 && Pick())
                {
                    localQuota--;
                    lowerQuota--;
                }
            }
            if (localQuota > 0 && tierQuota > 0 && filled < n && Candidates(band.Tier, local: true))
            {
                while (localQuota > 0 && tierQuota > 0 && Pick())
                {
                    localQuota--;
                    tierQuota--;
                }
            }
        }
        if (tierQuota > 0 && Candidates(band.Tier, local: false))
        {
            while (tierQuota > 0 && Pick()) tierQuota--;
        }
        if (filled < n && Candidates(band.Tier - 1, local: false))
        {
            while (Pick())
            {
            }
        }
        for (int tier = band.Tier - 2; tier >= 0 && filled < n; tier--)
        {
            if (!Candidates(tier, local: false)) continue;
            while (Pick())
            {
            }
        }
        if (filled < n) Log.Warning("Unable to fill league - only " + filled + " teams allocated of " + n);
        return ids;
    }

    /// <summary>Why the definition cannot be played, or null: promotion places within the leagues, bands in order from level 0.</summary>
    public string? Check()
    {
        if (Progression.Length == 0) return "Progression: has no bands";
        if (Progression[0].Level != 0) return $"Progression band 0: starts at level {Progression[0].Level}, not 0";
        for (int i = 0; i < Progression.Length; i++)
        {
            var band = Progression[i];
            if (i > 0 && band.Level <= Progression[i - 1].Level)
                return $"Progression band {i}: level {band.Level} does not follow level {Progression[i - 1].Level}";
            if (band.NumberOfTeams < 2) return $"Progression band {i}: {band.NumberOfTeams} clubs is no league";
            if (NumberPromoted < 1 || NumberPromoted > band.NumberOfTeams - 1)
                return $"Progression band {i}: NumberPromoted {NumberPromoted} is outside 1..{band.NumberOfTeams - 1}";
            if (band.Tier < 0 || band.Tier >= RugbyConstants.kNumberOfTiers) return $"Progression band {i}: Tier {band.Tier} is not 0..9";
            if (band.PercentLocal is < 0f or > 100f || !float.IsFinite(band.PercentLocal))
                return $"Progression band {i}: PercentLocal {band.PercentLocal} is not 0..100";
        }
        return null;
    }

    /// <summary>Reads the bands of a definition file.</summary>
    public static string? ReadProgression(JsonElement value, out ProgressionData[] bands) =>
        ChampionshipDefinitions.ReadBands(value, (JsonProperty field, ProgressionData band) => field.Name switch
        {
            "Tier" => ChampionshipDefinitions.ReadInt(field.Value, 0, RugbyConstants.kNumberOfTiers - 1, out band.Tier),
            "Level" => ChampionshipDefinitions.ReadInt(field.Value, 0, 10000, out band.Level),
            "NumberOfTeams" => ChampionshipDefinitions.ReadInt(field.Value, 0, 64, out band.NumberOfTeams),
            "PercentLocal" => ReadFloat(field.Value, out band.PercentLocal),
            "Difficulty" => ReadFloat(field.Value, out band.Difficulty),
            "TierTeamsToAddPerLevel" => ChampionshipDefinitions.ReadInt(field.Value, 0, 64, out band.TierTeamsToAddPerLevel),
            _ => "is not a field of a band",
        }, out bands);

    private static string? ReadFloat(JsonElement value, out float number)
    {
        number = 0f;
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out number) || !float.IsFinite(number)) return "must be a number";
        return null;
    }
}
