using Gainline.Engine;
using Gainline.Engine.Serialization;

namespace DerirIvav;

/// <summary>
/// A squad as the online league exchanges it: full copies of the 17 cards in slot order, the club's names, kits and
/// stadium, and the captain. Bytes from elsewhere become a deck only through <see cref="Read"/>, which bounds the
/// decoding and checks every card before the deck is used.
/// </summary>
[SavedRecord(SavedRecordLibrary.Game, "TransferableDeck")]
public class TransferableDeck : Deck
{
    public const int kMaximumNameLength = 64;

    /// <summary>What a downloaded squad may make the reader do.</summary>
    public static readonly SavedRecordLimits ExchangeLimits = new()
    {
        MaxBytes = 256 * 1024,
        MaxDepth = 16,
        MaxArrayLength = 100,
        MaxStringLength = 4096,
        MaxTotalElements = 10_000,
    };

    private FranchiseSquad _squad = new();
    private CardCollection _collection = new();
    public TransferableTeamInfo TeamInfo = new();
    public int CaptainId;

    public override FranchiseSquad Squad => _squad ??= new FranchiseSquad();

    public override CardCollection Cards => _collection ??= new CardCollection();

    /// <summary>Copies of the online squad's cards in slot order, its captain, and the user's club identity.</summary>
    public void CreateFromOnlineDeck(OnlineDeck deck)
    {
        Squad.Clear();
        Cards.Clear();
        foreach (var card in deck.Squad)
        {
            if (card != null) Squad.Add(card.Clone());
        }
        CaptainId = deck.CaptainId;
        Squad.RecalculateAverages();
        TeamInfo ??= new TransferableTeamInfo();
        if (FranchiseTeamManager.CurrentFranchise is { } franchise) TeamInfo.PopulateFromFranchise(franchise);
    }

    /// <summary>A card for every roster player, rated by the manager's pack settings, and the team's identity.</summary>
    public void CreateFromTeamData(RugbyTeamData teamData)
    {
        Squad.Clear();
        Cards.Clear();
        foreach (var entry in teamData.Roster ?? [])
        {
            if (entry is not RugbyPlayerData player) continue;
            var card = new PlayerCard(GetRarityForOverall(player.GetKeyAttributesRating(), null), checkAchievement: true)
            {
                OriginalPlayerId = player.PlayerId,
                OriginalTeamId = teamData.TeamId,
                Contracts = -1,
            };
            card.InitializeCard(teamData);
            Squad.Add(card);
        }
        CaptainId = 0;
        Squad.RecalculateAverages();
        TeamInfo = new TransferableTeamInfo();
        TeamInfo.PopulateFromTeamData(teamData);
    }

    public override PlayerCard? GetPlayerForRole(RugbyConstants.SquadRole role) => CaptainRole.Holder(this, CaptainId, role);

    public override bool SetPlayerRole(RugbyConstants.SquadRole role, PlayerCard? player) => CaptainRole.Set(ref CaptainId, role, player);

    /// <summary>
    /// The downloaded club as team data: its names and kits on a copy of the base team, its cards on their database
    /// players (a card the database lacks on the base team's player of its slot), and its stadium.
    /// </summary>
    public override RugbyTeamData GetTeamData(RugbyTeamData baseTeam, TeamList? dataSource)
    {
        var team = TeamDataOf(Squad, baseTeam, dataSource, this, baseTeam);
        var info = TeamInfo ?? new TransferableTeamInfo();
        team.FullTeamName = info.TeamName;
        team.ShortTeamName = info.Abbreviation;
        for (int k = 0; k < team.Kits.Length; k++)
        {
            var kit = k == 0 ? info.HomeKit : info.AwayKit;
            team.Kits[k] = new KitData
            {
                KitTextureName = kit?.TextureName,
                TextureIsColourised = true,
                BaseColour = TransferableTeamInfo.IntToColor(kit?.Colour1 ?? TransferableTeamInfo.kOpaqueWhite),
                SecondColour = TransferableTeamInfo.IntToColor(kit?.Colour2 ?? TransferableTeamInfo.kOpaqueWhite),
                ClashGroup = kit?.ClashGroup ?? KitClash.ColorGroup.White,
                Priority = team.Kits[k]?.Priority ?? 0,
                NumberOverlay = TransferableTeamInfo.GetNumberTexture(kit),
            };
        }
        if (!string.IsNullOrEmpty(info.StadiumSceneName)) team.StadiumSceneName = info.StadiumSceneName;
        return team;
    }

    public byte[] Write() => SavedRecordCodec.Serialize(this);

    /// <summary>
    /// Bytes from another client as a deck, or none with the reason logged. The decoding is bounded; the deck must hold
    /// 17 cards of different identities with attributes and potential within 0..100, known enum values, names of at
    /// most 64 characters (control characters are stripped), shipped kit and scene names and a captain in the squad.
    /// </summary>
    public static TransferableDeck? Read(byte[]? bytes) => Read(bytes, out _);

    /// <inheritdoc cref="Read(byte[])"/>
    /// <param name="fault">Why the bytes were refused, or none.</param>
    public static TransferableDeck? Read(byte[]? bytes, out string? fault)
    {
        if (bytes == null)
        {
            fault = "there are no bytes";
            Log.Error("Downloaded squad refused: " + fault);
            return null;
        }
        var read = SavedRecordCodec.Deserialize<TransferableDeck>(bytes, ExchangeLimits);
        fault = read.Record is { } deck ? deck.Check(ShippedResourceNames.Current) : read.Error;
        if (fault == null) return read.Record;
        Log.Error("Downloaded squad refused: " + fault);
        return null;
    }

    /// <summary>Why the deck cannot be played, or none; names are cleaned on the way.</summary>
    internal string? Check(ShippedResourceNames shipped)
    {
        if (_squad is not { Count: RugbyConstants.kTeamPlayerCount } squad) return $"the squad holds {_squad?.Count ?? 0} cards, not {RugbyConstants.kTeamPlayerCount}";
        var identities = new HashSet<int>();
        for (int slot = 0; slot < squad.Count; slot++)
        {
            if (squad[slot] is not { } card) return $"squad slot {slot} is empty";
            if (!identities.Add(card.ModifiedPlayerId)) return $"card identity {card.ModifiedPlayerId} is in the squad twice";
            if (CheckCard(card) is { } fault) return $"squad slot {slot}: {fault}";
        }
        _collection ??= new CardCollection();
        for (int i = 0; i < _collection.Count; i++)
        {
            if (_collection[i] is not { } card) return $"collection card {i} is empty";
            if (CheckCard(card) is { } fault) return $"collection card {i}: {fault}";
        }
        if (CaptainId != 0 && !identities.Contains(CaptainId)) return $"the captain {CaptainId} is not in the squad";
        if (TeamInfo is not { } info) return "it has no team information";
        if ((CleanName(ref info.TeamName, "team name") ?? CleanName(ref info.Abbreviation, "abbreviation")) is { } nameFault) return nameFault;
        foreach (var (kit, which) in new[] { (info.HomeKit, "home kit"), (info.AwayKit, "away kit") })
        {
            if (kit == null) return $"the {which} is missing";
            if (!Enum.IsDefined(kit.ClashGroup) || !Enum.IsDefined(kit.NumberType)) return $"the {which} has an unknown clash group or number type";
            if (kit.TextureName != null && !shipped.Contains(ShippedResourceNames.Folder.Kits, kit.TextureName))
                return $"the {which} texture \"{Printable(kit.TextureName)}\" is not one the game ships";
        }
        foreach (string? scene in new[] { info.StadiumSceneName, info.BackgroundSceneName })
        {
            if (!string.IsNullOrEmpty(scene) && !shipped.Contains(ShippedResourceNames.Folder.Scenes, scene))
                return $"the scene \"{Printable(scene)}\" is not one the game ships";
        }
        return null;
    }

    private static string? CheckCard(PlayerCard card)
    {
        foreach (var (value, name) in new[]
        {
            (card.TackleSkill, "tackle"), (card.Speed, "speed"), (card.Stamina, "stamina"), (card.Technique, "technique"),
            (card.Kicking, "kicking"), (card.Power, "power"), (card.Mental, "mental"), (card.Potential, "potential"),
        })
        {
            if (value is < 0 or > PlayerCard.kMaximumAttribute) return $"{name} {value} is outside 0..{PlayerCard.kMaximumAttribute}";
        }
        if (!Enum.IsDefined(card.RarityType) || !Enum.IsDefined(card.Type) || card.Type != Card.CardType.Player || !Enum.IsDefined(card.Position)
            || !Enum.IsDefined(card.HomeCountry) || !Enum.IsDefined(card.Role) || !Enum.IsDefined(card.PlayerType))
            return "an enum value is unknown";
        if (!float.IsFinite(card.Weight) || card.Weight < 0f) return $"weight {card.Weight} cannot be";
        return CleanName(ref card.FirstName, "first name") ?? CleanName(ref card.LastName, "last name")
            ?? CleanName(ref card.OriginalTeamName, "team name");
    }

    // Strips control characters; a name still longer than the limit refuses the deck.
    private static string? CleanName(ref string? name, string what)
    {
        if (name == null) return null;
        if (name.Any(char.IsControl)) name = new string(name.Where(c => !char.IsControl(c)).ToArray());
        return name.Length > kMaximumNameLength ? $"the {what} is {name.Length} characters, more than {kMaximumNameLength}" : null;
    }

    private static string Printable(string text) => new(text.Where(c => !char.IsControl(c)).Take(kMaximumNameLength).ToArray());
}
