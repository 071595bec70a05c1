/*
 * Turns the team JSON into checked game objects and gathers a message for each problem found. Load
 * creates the instance and LoadAll fills it in a fixed order: resource names first, because kits,
 * badges and scenes are checked against them, then the line-up templates, then the teams in index
 * order, and last the named lists, which may hold only teams that loaded. The Build methods report
 * through an ErrorScope, whose count is shared by a team and its kits and players, so one bad part
 * rejects the whole team. The lookup methods read what that single load left behind.
 */
using System.Runtime.CompilerServices;
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>
/// The team database shipped under assets/teams: every team with its roster and kits, the named team lists,
/// the union and league line-up templates and the registry of shipped resource names. A team that fails
/// validation is left out with its errors logged; the rest still load.
/// </summary>
public sealed class TeamDatabase
{
    public const string kFolder = "teams";
    public const string kIndexFile = "teams/index.json";
    public const string kConstructionsFile = "teams/constructions.json";

    /// <summary>
    /// Inclusive: 60 players pass, while 61 reject the team without its players being checked.
    /// </summary>
    private const int kMaximumRosterSize = 60;

    private readonly List<RugbyTeamData> _teams = [];
    /// <summary>
    /// Holds the same objects as _teams, and the two are added to together. BuildTeam rejects a
    /// TeamId already present here, so Add does not meet a duplicate key.
    /// </summary>
    private readonly Dictionary<int, RugbyTeamData> _teamsById = new();
    /// <summary>
    /// Stores ids rather than teams. Names compare ordinally, so two that differ only in case are
    /// different lists.
    /// </summary>
    private readonly Dictionary<string, int[]> _lists = new(StringComparer.Ordinal);
    /// <summary>
    /// LoadAll hands this same list instance to AssetJson, through which the load reports its
    /// messages.
    /// </summary>
    private readonly List<string> _errors = [];

    public IReadOnlyList<RugbyTeamData> Teams => _teams;
    public IReadOnlyList<string> Errors => _errors;
    public IEnumerable<string> ListNames => _lists.Keys;
    public ShippedResourceNames ResourceNames { get; private set; } = new();
    /// <summary>
    /// Null when the constructions file did not load or this template had any error, so callers
    /// have to allow for null; the same goes for LeagueConstruction.
    /// </summary>
    public TeamConstruction? UnionConstruction { get; private set; }
    public TeamConstruction? LeagueConstruction { get; private set; }

    /// <summary>Every roster player of the loaded teams as a searchable row, built when the database loads.</summary>
    public PlayerSearchList PlayerSearchList { get; private set; } = new();

    /// <summary>
    /// Null for an unknown id, which includes the id of a team that was left out.
    /// </summary>
    public RugbyTeamData? FindTeamById(int teamId) => _teamsById.GetValueOrDefault(teamId);

    /// <summary>A new list holding the named list's teams in order, or null for an unknown name.</summary>
    public TeamList? GetTeamList(string name)
    {
        if (!_lists.TryGetValue(name, out var ids)) return null;
        var list = new TeamList();
        // LoadLists stored only ids found in _teamsById, so the lookup succeeds here. An id
        // written twice in the file yields the team twice.
        foreach (int id in ids) list.Teams.Add(FindTeamById(id));
        return list;
    }

    /// <summary>Loads from the engine's assets folder.</summary>
    public static TeamDatabase LoadFromAssets() => Load(Resources.LoadText);

    /// <param name="readText">Reads an assets-relative file, null when it does not exist.</param>
    public static TeamDatabase Load(Func<string, string?> readText)
    {
        var database = new TeamDatabase();
        database.LoadAll(readText);
        // Has to follow LoadAll, since the rows are built from _teams and would otherwise miss the
        // teams not yet added.
        database.PlayerSearchList = PlayerSearchList.Build(database._teams);
        return database;
    }

    private void LoadAll(Func<string, string?> readText)
    {
        // One reader serves the whole load, so the reads further down can pick up what was read
        // ahead. Because files are read on several cores, readText must tolerate being called from
        // more than one thread at once.
        var json = new AssetJson(_errors);
        // Each kind of file is read on a core of its own. Once the index names the team files the first is read
        // there (it warms the reading of the rest) and the others spread over the cores; the checks below still take
        // them, and report, in this order.
        json.ReadAhead<ResourceNamesRecord>(readText, ShippedResourceNames.kFile);
        json.ReadAhead<ConstructionFileRecord>(readText, kConstructionsFile);
        json.ReadAhead<TeamIndexRecord>(readText, kIndexFile, index =>
        {
            // Stays true until a name is accepted: if the first entry is rejected, the second is
            // the one read here and the rest are read ahead.
            bool first = true;
            foreach (string? name in index.TeamFiles ?? [])
            {
                // A bad name is passed over silently, because the loop that builds the teams tests
                // it again and reports it there.
                if (TeamFileOf(name) is not { } file) continue;
                if (first) json.ReadHere<TeamFileRecord>(readText, file);
                else json.ReadAhead<TeamFileRecord>(readText, file);
                first = false;
            }
        });
        ResourceNames = ShippedResourceNames.Load(readText, json);
        LoadConstructions(json, readText);

        var index = json.Read<TeamIndexRecord>(readText, kIndexFile);
        // Without an index there are no teams or lists, but the resource names and constructions
        // loaded above remain usable.
        if (index == null) return;
        // Reported without stopping: the loop below then runs zero times, and LoadLists reports
        // each id that its lists name.
        if (index.TeamFiles == null || index.TeamFiles.Count == 0) json.Error(kIndexFile, "no TeamFiles are listed");
        // Ids of players in accepted teams, carried across the files so that a PlayerId stays
        // unique in the whole database.
        var playerIds = new HashSet<int>();
        foreach (string? name in index.TeamFiles ?? [])
        {
            // The hyphen is swapped for an underscore only for the check. A name such as
            // "north-west" is tested as "north_west" but still opens teams/north-west.json.
            if (TeamFileOf(name) is not { } file)
            {
                json.Error(kIndexFile, $"team file name \"{name}\" is not a plain file name");
                continue;
            }
            // The error is held back rather than reported at once, because TeamByTeam needs it
            // only when the file cannot be split into teams either.
            var teams = json.TryRead<TeamFileRecord>(readText, file, out var error) ?? TeamByTeam(json, readText, file, error);
            if (teams == null) continue;
            if (teams.Teams == null || teams.Teams.Count == 0)
            {
                json.Error(file, "the file lists no Teams");
                continue;
            }
            for (int i = 0; i < teams.Teams.Count; i++)
            {
                if (teams.Teams[i] is not { } record)
                {
                    /// <summary>
                    /// An entry is null either because the file says null, which is reported here,
                    /// or because TeamByTeam failed to read it, which it has already reported and
                    /// marked in LeftOut.
                    /// </summary>
                    if (!teams.LeftOut.Contains(i)) json.Error(file, $"team #{i} is not a team; it is left out");
                    continue;
                }
                var team = BuildTeam(json, file, i, record, playerIds);
                if (team == null) continue;
                _teams.Add(team);
                _teamsById.Add(team.TeamId, team);
            }
        }
        LoadLists(json, index.Lists);
    }

    /// <summary>
    /// A file that did not read whole, read again team by team: a value of the wrong type leaves out its own team, named,
    /// and the others load. A file that is not JSON at all reports why and gives nothing.
    /// </summary>
    private static TeamFileRecord? TeamByTeam(AssetJson json, Func<string, string?> readText, string file, string? error)
    {
        // The error of this second read is discarded; if it fails too, the message from the first
        // read is the one reported.
        var elements = json.TryRead<TeamFileElementsRecord>(readText, file, out _);
        if (elements?.Teams == null)
        {
            json.Error(file, error ?? "the file holds no record");
            return null;
        }
        var teams = new TeamFileRecord { Teams = [] };
        for (int i = 0; i < elements.Teams.Count; i++)
        {
            var element = elements.Teams[i];
            // Each team is deserialised alone. With three teams where the second has the text
            // "high" as its Rank, Teams becomes first, null, third, and LeftOut holds 1.
            try
            {
                // A JSON null gives a null record without an exception, so it is not marked in
                // LeftOut and LoadAll reports it.
                teams.Teams.Add(System.Text.Json.JsonSerializer.Deserialize<TeamRecord>(element, AssetJson.Options));
            }
            catch (System.Text.Json.JsonException e)
            {
                // There is no record to take the id from, so it comes from the raw element.
                // ValueKind is tested first because TryGetProperty throws on anything but an
                // object. Without a numeric TeamId the message falls back to the index, as in
                // "#1".
                string id = element.ValueKind == System.Text.Json.JsonValueKind.Object && element.TryGetProperty("TeamId", out var v)
                    && v.ValueKind == System.Text.Json.JsonValueKind.Number ? v.GetRawText() : $"#{i}";
                json.Error(file, $"team {id}: {e.Message}; the team is left out");
                // The mark and the null placeholder belong together: without the mark the team
                // would be reported twice, and without the placeholder later indexes would shift.
                teams.LeftOut.Add(i);
                teams.Teams.Add(null);
            }
        }
        return teams;
    }

    // The index is ours, but its names still only ever pick a file inside the teams folder.
    private static string? TeamFileOf(string? name) =>
        ShippedResourceNames.IsWellFormed(name?.Replace('-', '_')) ? $"{kFolder}/{name}.json" : null;

    /// <summary>
    /// The two templates are built independently, so an error in one leaves the other available.
    /// </summary>
    private void LoadConstructions(AssetJson json, Func<string, string?> readText)
    {
        var record = json.Read<ConstructionFileRecord>(readText, kConstructionsFile);
        if (record == null) return;
        UnionConstruction = BuildConstruction(json, "Union", record.Union);
        LeagueConstruction = BuildConstruction(json, "League", record.League);
    }

    /// <summary>
    /// Gathers as many errors as it can before giving up, and returns null if there was even one,
    /// so a template is never partly filled.
    /// </summary>
    private static TeamConstruction? BuildConstruction(AssetJson json, string name, ConstructionRecord? record)
    {
        var errors = new ErrorScope(json, kConstructionsFile, name);
        if (record == null)
        {
            errors.Add("is missing");
            return null;
        }
        var positions = new List<PlayerPosition>();
        foreach (var p in record.Positions ?? [])
        {
            if (ReadPosition(errors, p) is not { } value) continue;
            // Contains, and the dictionary keys below, compare newly built PlayerPosition values,
            // so both rely on its equality covering Position and Side.
            if (positions.Contains(value)) errors.Add($"position {value} is listed twice");
            else positions.Add(value);
        }
        if (positions.Count == 0) errors.Add("lists no Positions");
        // Only the kicker order is required; the two half-back orders become empty arrays when
        // missing.
        if (record.PreferredKickerPositionOrder is not { Count: > 0 }) errors.Add("has no PreferredKickerPositionOrder");
        var standIns = new Dictionary<PlayerPosition, PlayerPosition>();
        foreach (var standIn in record.StandInPositions ?? [])
        {
            if (ReadPosition(errors, standIn.For) is not { } from || ReadPosition(errors, standIn.Play) is not { } to) continue;
            if (positions.Contains(from)) errors.Add($"stand-in for {from}, which the template already fields");
            else if (!positions.Contains(to)) errors.Add($"stand-in for {from} plays {to}, which the template does not field");
            else if (!standIns.TryAdd(from, to)) errors.Add($"stand-in for {from} is listed twice");
        }
        if (errors.Failed) return null;
        return new TeamConstruction
        {
            Positions = positions.ToArray(),
            PreferredKickerPositionOrder = record.PreferredKickerPositionOrder!.ToArray(),
            PreferredHalfBackPositionOrder = (record.PreferredHalfBackPositionOrder ?? []).ToArray(),
            PreferredScrumHalfBackPositionOrder = (record.PreferredScrumHalfBackPositionOrder ?? []).ToArray(),
            StandInPositions = standIns,
        };
    }

    /// <summary>
    /// Reports and returns null for a null record, a missing Position or Side, or Position None.
    /// Callers only need to skip the entry, as the error already marks the scope as failed.
    /// </summary>
    private static PlayerPosition? ReadPosition(ErrorScope errors, PositionRecord? record)
    {
        if (record?.Position is { } position && position != PlayerPosition.Position.None && record.Side is { } side)
            return new PlayerPosition(position, side);
        errors.Add("a position needs a Position other than None and a Side");
        return null;
    }

    /// <summary>
    /// Needs _teamsById to be complete. One unknown id drops the whole list, while a list with no
    /// ids is accepted and stays empty.
    /// </summary>
    private void LoadLists(AssetJson json, List<TeamListRecord>? lists)
    {
        foreach (var list in lists ?? [])
        {
            var errors = new ErrorScope(json, kIndexFile, $"list \"{list.Name}\"");
            // The empty test comes first because ContainsKey throws on a null key. A repeated name
            // keeps the earlier list, but a name whose earlier definition failed was not stored
            // and can still be taken.
            if (string.IsNullOrEmpty(list.Name)) errors.Add("has no Name");
            else if (_lists.ContainsKey(list.Name)) errors.Add("is defined twice");
            foreach (int id in list.TeamIds ?? [])
            {
                if (!_teamsById.ContainsKey(id)) errors.Add($"names team {id}, which is not in the database");
            }
            if (errors.Failed) continue;
            _lists[list.Name!] = (list.TeamIds ?? []).ToArray();
        }
    }

    /// <summary>
    /// Runs its checks to the end so that one load shows the team's problems together, and changes
    /// playerIds only once the team has passed.
    /// </summary>
    private RugbyTeamData? BuildTeam(AssetJson json, string file, int index, TeamRecord record, HashSet<int> playerIds)
    {
        var errors = new ErrorScope(json, file, $"team {record.TeamId?.ToString() ?? $"#{index}"} ({record.FullTeamName})");
        // The pattern also matches null, so the else branch can read Value.
        if (record.TeamId is not > 0) errors.Add("needs a positive TeamId");
        else if (_teamsById.ContainsKey(record.TeamId.Value)) errors.Add("uses a TeamId that another team already has");
        if (record.TeamType is not (RugbyConstants.kTeamTypeInternational or RugbyConstants.kTeamTypeClub
            or RugbyConstants.kTeamTypeSixNations))
            errors.Add($"TeamType {record.TeamType} is not 0, 1 or 2");
        if (string.IsNullOrWhiteSpace(record.FullTeamName)) errors.Add("needs a FullTeamName");
        if (string.IsNullOrWhiteSpace(record.ShortTeamName)) errors.Add("needs a ShortTeamName");
        // Stadium and badge names are required. The background scene may be absent, but if given
        // it must still be a shipped name.
        CheckName(errors, ShippedResourceNames.Folder.Scenes, "StadiumSceneName", record.StadiumSceneName, required: true);
        CheckName(errors, ShippedResourceNames.Folder.Scenes, "BackgroundSceneName", record.BackgroundSceneName, required: false);
        CheckName(errors, ShippedResourceNames.Folder.Badges, "BadgeName", record.BadgeName, required: true);
        var badgeBase = ParseColour(errors, "BadgeBaseColour", record.BadgeBaseColour);
        var badgeSecond = ParseColour(errors, "BadgeSecondColour", record.BadgeSecondColour);
        if (record.CountryCode == null || Array.IndexOf(RugbyConstants.CountryCodeLookup, record.CountryCode) < 0)
            errors.Add($"CountryCode \"{record.CountryCode}\" is not a known country code");
        if (record.Rank is not >= 1) errors.Add("needs a Rank of 1 or more");
        // Defaults apply to each chance separately: a DryChance of 0 with the others missing gives
        // 0, 30 and 10, which passes, while three zeros fail.
        float dry = record.DryChance ?? 60f, rain = record.RainChance ?? 30f, snow = record.SnowChance ?? 10f;
        if (!IsWeight(dry) || !IsWeight(rain) || !IsWeight(snow) || dry + rain + snow <= 0f)
            errors.Add("weather chances must be finite, not negative and not all zero");
        // A missing Tier is not below zero, so it passes and becomes 0 in the team.
        if (record.Tier is < 0) errors.Add("Tier must not be negative");

        var kits = new List<KitData>();
        if (record.Kits is not { Count: > 0 }) errors.Add("has no Kits");
        for (int k = 0; k < (record.Kits?.Count ?? 0); k++)
        {
            // The kit's scope adds to the team's count, so a bad kit fails the whole team rather
            // than just going missing from it.
            var kit = BuildKit(errors.For($"kit {k}"), record.Kits![k]);
            if (kit != null) kits.Add(kit);
        }

        var roster = new List<PlayerData?>();
        // Kept apart from playerIds until the team passes. If a rejected team used PlayerId 7, a
        // later team can still use 7.
        var teamPlayerIds = new HashSet<int>();
        if (record.Roster is not { Count: > 0 }) errors.Add("has no Roster");
        else if (record.Roster.Count > kMaximumRosterSize) errors.Add($"has more than {kMaximumRosterSize} players");
        else
        {
            for (int p = 0; p < record.Roster.Count; p++)
            {
                var entry = record.Roster[p];
                var player = BuildPlayer(errors.For($"player {p} ({entry.FirstName} {entry.LastName})"), entry, playerIds, teamPlayerIds);
                roster.Add(player);
            }
        }
        // Kit and player errors count here too, so beyond this point the lists hold no null built
        // from a bad entry and the required members are known to be set.
        if (errors.Failed) return null;

        var team = new RugbyTeamData
        {
            TeamId = record.TeamId!.Value,
            TeamType = record.TeamType!.Value,
            FullTeamName = record.FullTeamName,
            ShortTeamName = record.ShortTeamName,
            StadiumSceneName = record.StadiumSceneName ?? "",
            BackgroundSceneName = record.BackgroundSceneName ?? "",
            BadgeName = record.BadgeName,
            BadgeIsColourised = record.BadgeIsColourised,
            BadgeBaseColour = badgeBase,
            BadgeSecondColour = badgeSecond,
            CountryCode = record.CountryCode!,
            NameKey = record.NameKey ?? "",
            Rank = record.Rank!.Value,
            DryChance = dry,
            RainChance = rain,
            SnowChance = snow,
            Tier = record.Tier ?? 0,
            Kits = kits.ToArray(),
            Roster = roster.ToArray(),
        };
        // Claims the ids for the database only now that the team is certain to load.
        playerIds.UnionWith(teamPlayerIds);
        team.RecalculateAverages();
        return team;
    }

    private KitData? BuildKit(ErrorScope errors, KitRecord record)
    {
        // The count is shared with the team, so Failed could be true from an earlier entry.
        // Comparing with the starting value judges this kit alone: with 2 errors before and 2
        // after, the kit is good.
        int before = errors.Count;
        CheckName(errors, ShippedResourceNames.Folder.Kits, "KitTextureName", record.KitTextureName, required: true);
        var baseColour = ParseColour(errors, "BaseColour", record.BaseColour);
        var secondColour = ParseColour(errors, "SecondColour", record.SecondColour);
        if (record.ClashGroup == null) errors.Add("needs a ClashGroup");
        if (errors.Count != before) return null;
        return new KitData
        {
            KitTextureName = record.KitTextureName,
            TextureIsColourised = record.TextureIsColourised,
            BaseColour = baseColour,
            SecondColour = secondColour,
            ClashGroup = record.ClashGroup!.Value,
            Priority = record.Priority,
        };
    }

    /// <summary>
    /// Returns null after reporting, as BuildKit does, and records the PlayerId in teamPlayerIds
    /// only for a player that passed. The id is compared with both the accepted teams and the
    /// players read so far in this one.
    /// </summary>
    private static RugbyPlayerData? BuildPlayer(ErrorScope errors, PlayerRecord record, HashSet<int> playerIds,
        HashSet<int> teamPlayerIds)
    {
        int before = errors.Count;
        if (record.PlayerId is not > 0) errors.Add("needs a positive PlayerId");
        else if (playerIds.Contains(record.PlayerId.Value) || teamPlayerIds.Contains(record.PlayerId.Value))
            errors.Add($"PlayerId {record.PlayerId} is used by another player");
        if (string.IsNullOrWhiteSpace(record.FirstName) || string.IsNullOrWhiteSpace(record.LastName))
            errors.Add("needs a FirstName and a LastName");
        if (record.ShirtNumber is not (>= 1 and <= 99)) errors.Add($"ShirtNumber {record.ShirtNumber} is not 1..99");
        if (record.PreferredPosition is null or PlayerPosition.Position.None) errors.Add("needs a PreferredPosition");
        if (record.PreferredSide is null) errors.Add("needs a PreferredSide");
        // IsFinite is needed for NaN, which is neither below 40 nor above 200 and would otherwise
        // pass.
        if (record.Weight is not { } weight || !float.IsFinite(weight) || weight < 40f || weight > 200f)
            errors.Add($"Weight {record.Weight} is not 40..200 kg");
        // The upper limit also keeps the cast to byte below lossless, since 250 fits within 255.
        if (record.Height is not (>= 100 and <= 250)) errors.Add($"Height {record.Height} is not 100..250 cm");
        // A failing attribute yields 0, but it also raises the count, so that 0 does not reach a
        // player.
        byte tackle = Attribute(errors, "TackleSkill", record.TackleSkill);
        byte speed = Attribute(errors, "Speed", record.Speed);
        byte stamina = Attribute(errors, "Stamina", record.Stamina);
        byte technique = Attribute(errors, "Technique", record.Technique);
        byte kicking = Attribute(errors, "Kicking", record.Kicking);
        byte power = Attribute(errors, "Power", record.Power);
        byte mental = Attribute(errors, "Mental", record.Mental);
        byte potential = Attribute(errors, "Potential", record.Potential);
        if (record.HomeCountry == null) errors.Add("needs a HomeCountry");
        // A null result comes with an error, so the count check below returns before appearance is
        // used as non-null.
        var appearance = BuildAppearance(errors, record.Appearance);
        if (errors.Count != before) return null;
        teamPlayerIds.Add(record.PlayerId!.Value);
        return new RugbyPlayerData
        {
            PlayerId = record.PlayerId!.Value,
            FirstName = record.FirstName,
            LastName = record.LastName,
            ShirtNumber = record.ShirtNumber!.Value,
            LeftHanded = record.LeftHanded,
            PreferredPosition = record.PreferredPosition!.Value,
            PreferredSide = record.PreferredSide!.Value,
            Weight = record.Weight!.Value,
            Height = (byte)record.Height!.Value,
            TackleSkill = tackle,
            Speed = speed,
            Stamina = stamina,
            Technique = technique,
            Kicking = kicking,
            Power = power,
            Mental = mental,
            HomeCountry = record.HomeCountry!.Value,
            Potential = potential,
            Appearance = appearance!,
        };
    }

    /// <summary>
    /// May return an object even after a range error; the caller drops it because the error count
    /// has risen.
    /// </summary>
    private static PlayerAppearance? BuildAppearance(ErrorScope errors, AppearanceRecord? record)
    {
        if (record == null)
        {
            errors.Add("needs an Appearance");
            return null;
        }
        if (record.BodyType == null || record.FaceType == null) errors.Add("Appearance needs a BodyType and a FaceType");
        // The number of allowed hair colours depends on the face type: 2 permits 0..1 and 4
        // permits 0..3. A missing FaceType is measured against 4.
        int hairColours = record.FaceType == PlayerAppearance.ModelGroup.BlackOrPacific ? 2 : 4;
        if (record.HeadModel is < 0 or > 4) errors.Add($"Appearance HeadModel {record.HeadModel} is not 0..4");
        if (record.HairStyle is < 0 or > 16) errors.Add($"Appearance HairStyle {record.HairStyle} is not 0..16");
        if (record.HairColour < 0 || record.HairColour >= hairColours)
            errors.Add($"Appearance HairColour {record.HairColour} is not 0..{hairColours - 1} for its face type");
        if (record.SkinToneOverlay is < 0 or > 16) errors.Add($"Appearance SkinToneOverlay {record.SkinToneOverlay} is not 0..16");
        // 63 sets the six lowest bits. A value of 5 leaves nothing outside the mask and passes,
        // while 64 sets the seventh bit and is rejected.
        const int allAccessories = 63;
        if (record.Accessories < 0 || (record.Accessories & ~allAccessories) != 0)
            errors.Add($"Appearance Accessories {record.Accessories} holds unknown flags");
        // The error was added above; this return is needed because the initialiser reads Value on
        // both members.
        if (record.BodyType == null || record.FaceType == null) return null;
        return new PlayerAppearance
        {
            BodyType = record.BodyType.Value,
            FaceType = record.FaceType.Value,
            HeadModel = record.HeadModel,
            HairStyle = record.HairStyle,
            HairColour = record.HairColour,
            SkinToneOverlay = record.SkinToneOverlay,
            FacialHair = record.FacialHair,
            Accessories = (PlayerAppearance.Accessory)record.Accessories,
        };
    }

    /// <summary>
    /// Looks in ResourceNames, so that property must be loaded first. An empty optional name is
    /// accepted without a message.
    /// </summary>
    private void CheckName(ErrorScope errors, ShippedResourceNames.Folder folder, string field, string? name, bool required)
    {
        if (string.IsNullOrEmpty(name))
        {
            if (required) errors.Add($"needs a {field}");
            return;
        }
        if (!ResourceNames.Contains(folder, name)) errors.Add($"{field} \"{name}\" is not a shipped {folder} name");
    }

    /// <summary>
    /// A missing colour means white and is no error. Text that does not parse also gives white, but
    /// with an error that rejects the entry.
    /// </summary>
    private static Color ParseColour(ErrorScope errors, string field, string? text)
    {
        if (text == null) return Color.White;
        if (Color.TryParseHtml(text, out var colour)) return colour;
        errors.Add($"{field} \"{text}\" is not a #RRGGBB or #RRGGBBAA colour");
        return Color.White;
    }

    /// <summary>
    /// A null value fails the range pattern and is reported as missing. The limit of 100 keeps the
    /// cast to byte exact.
    /// </summary>
    private static byte Attribute(ErrorScope errors, string field, int? value)
    {
        if (value is >= 0 and <= 100) return (byte)value.Value;
        errors.Add($"{field} {value?.ToString() ?? "(missing)"} is not 0..100");
        return 0;
    }

    private static bool IsWeight(float value) => float.IsFinite(value) && value >= 0f;

    /// <summary>Collects the errors of one entry, each line naming the file and the entry; parts share the count.</summary>
    internal sealed class ErrorScope
    {
        private readonly AssetJson _json;
        private readonly string _file;
        private readonly string _entry;
        /// <summary>
        /// A reference to one shared number. A plain int would be separate in each scope, and
        /// errors in a kit or player would not fail the team.
        /// </summary>
        private readonly StrongBox<int> _count;

        public ErrorScope(AssetJson json, string file, string entry) : this(json, file, entry, new StrongBox<int>())
        {
        }

        /// <summary>
        /// Private so that a count is shared only through For; the public constructor starts a new
        /// one at zero.
        /// </summary>
        private ErrorScope(AssetJson json, string file, string entry, StrongBox<int> count)
        {
            _json = json;
            _file = file;
            _entry = entry;
            _count = count;
        }

        public int Count => _count.Value;
        /// <summary>
        /// Covers the whole entry with its parts, so on a part's scope it can be true because of a
        /// different part.
        /// </summary>
        public bool Failed => _count.Value > 0;

        public void Add(string message)
        {
            _json.Error(_file, $"{_entry}: {message}");
            _count.Value++;
        }

        /// <summary>
        /// Extends the label and keeps the count: "team 12 (Name)" with "kit 0" reports as "team 12
        /// (Name), kit 0: needs a ClashGroup".
        /// </summary>
        public ErrorScope For(string part) => new(_json, _file, $"{_entry}, {part}", _count);
    }
}
