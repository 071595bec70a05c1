using System.Security.Cryptography;
using System.Text;
using Ledger = Gainline.Cloud.SqlCloudStore.CompetitionLedger;

namespace Gainline.Cloud;

/// <summary>
/// How the house clubs' games are judged: a squad file's rating (null for a file that does not read) and the league
/// points of a result, given the side's own score, the other side's, and the two ratings. The host that seeds the
/// clubs binds the game's own rating and league score, so a drawn result scores as a played one would.
/// </summary>
public sealed record HouseClubScoring(Func<byte[], int?> Rating, Func<int, int, int, int, int> Points);

/// <summary>
/// Results for the house clubs' own fixtures, drawn when their period ends so that the league's table moves as if
/// they had played: each club's unplayed game against each other member gets a score drawn from the two squads'
/// ratings. The draw is seeded by the period, the league, the club and the game, so it is the same however often
/// the close runs. Only the clubs' own games are recorded; what another member posted stays as it is.
/// </summary>
public static class HouseClubResults
{
    /// <summary>The rating a squad that cannot be rated plays at, when no member of the league has one either.</summary>
    public const int kDefaultRating = 60;

    // Rugby league points: a try 4, a conversion or a penalty goal 2, a drop goal 1.
    private const int kTry = 4, kGoal = 2, kDropGoal = 1;
    private const double kTries = 3.2, kMinTries = 0.3, kMaxTries = 8.0;
    // Eight rating points apart roughly doubles the stronger side's tries against the weaker's.
    private const double kRatingSpread = 12.0;
    private const double kConversion = 0.65, kPenalties = 0.8, kDropGoalChance = 0.1;

    /// <summary>Draws and records every unplayed game of the league's house clubs; true when any was recorded.</summary>
    internal static bool Draw(CompetitionDefinition d, Ledger ledger, string guid, long period, List<LeagueMember> members,
        HouseClubScoring? scoring, long now)
    {
        if (scoring == null || members.Count < 2) return false;
        Dictionary<string, int>? ratings = null;
        bool any = false;
        foreach (var club in members)
        {
            if (!ledger.IsHouseClub(club.UserId)) continue;
            ratings ??= Ratings(d, ledger, members, scoring, now);
            // The game numbers a member's fixtures carry: the other members in the order they joined.
            var others = members.Where(m => m.UserId != club.UserId).ToList();
            for (int game = 0; game < others.Count; game++)
            {
                if (ledger.GamePlayed(guid, club.UserId, game)) continue;
                int mine = ratings[club.UserId], theirs = ratings[others[game].UserId];
                var random = new DrawRandom($"{d.PeriodKey(period)}/{guid}/{club.UserId}/{game}");
                var (own, other) = Score(mine, theirs, ref random);
                int points = Math.Clamp(scoring.Points(own, other, mine, theirs), 0, RecurringCompetitionsRpc.kMaxPoints);
                ledger.RecordGame(guid, club.UserId, game, others[game].UserId, points, now);
                any = true;
            }
        }
        return any;
    }

    /// <summary>A drawn score: each side's tries follow its rating against the other's, then goals and drop goals.</summary>
    public static (int Own, int Other) Score(int mine, int theirs, ref DrawRandom random)
    {
        int own = Points(mine - theirs, ref random);
        int other = Points(theirs - mine, ref random);
        return (own, other);
    }

    private static int Points(int advantage, ref DrawRandom random)
    {
        double expected = Math.Clamp(kTries * Math.Exp(advantage / kRatingSpread), kMinTries, kMaxTries);
        int tries = random.Poisson(expected);
        int points = tries * kTry;
        for (int i = 0; i < tries; i++)
            if (random.Next() < kConversion) points += kGoal;
        points += random.Poisson(kPenalties) * kGoal;
        if (random.Next() < kDropGoalChance) points += kDropGoal;
        return points;
    }

    // A squad that does not read plays at the league's average, so a bad file neither helps nor hurts the clubs.
    private static Dictionary<string, int> Ratings(CompetitionDefinition d, Ledger ledger, List<LeagueMember> members, HouseClubScoring scoring, long now)
    {
        var rated = new Dictionary<string, int?>();
        foreach (var m in members)
            rated[m.UserId] = m.SquadPath.Length > 0 && ledger.File(m.UserId, m.SquadPath, now) is { } file ? scoring.Rating(file) : null;
        var known = rated.Values.OfType<int>().ToList();
        int fallback = known.Count > 0 ? (int)Math.Round(known.Average()) : kDefaultRating;
        return rated.ToDictionary(r => r.Key, r => r.Value ?? fallback);
    }

    /// <summary>A small generator seeded from text (SplitMix64), the same on every machine and run.</summary>
    public struct DrawRandom(string seed)
    {
        private ulong _state = BitConverter.ToUInt64(SHA256.HashData(Encoding.UTF8.GetBytes(seed)), 0);

        /// <summary>A number in [0, 1).</summary>
        public double Next()
        {
            ulong z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            return (z >> 11) * (1.0 / (1UL << 53));
        }

        /// <summary>A count with the given mean (Knuth's method: the means here are small).</summary>
        public int Poisson(double mean)
        {
            double limit = Math.Exp(-mean), product = Next();
            int count = 0;
            while (product > limit)
            {
                count++;
                product *= Next();
            }
            return count;
        }
    }
}
