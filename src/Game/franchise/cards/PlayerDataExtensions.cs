namespace DerirIvav;

/// <summary>
/// The rating formulas over the six rated attributes (mental is in none), in single precision with the additions in
/// the order written. A quarter term is the attribute divided by 4 in integers, before it is added.
/// </summary>
public static class AttributeRatings
{
    public static float Back(int tackle, int speed, int stamina, int technique, int kicking, int power) =>
        (stamina + technique + 0.75f * speed + 0.75f * power + 0.5f * kicking + 0.5f * tackle) / 4.5f;

    public static float Forward(int tackle, int speed, int stamina, int technique, int kicking, int power) =>
        (power + tackle + stamina + technique + speed / 4 + kicking / 4) / 4.5f;

    public static float Winger(int tackle, int speed, int stamina, int technique, int kicking, int power) =>
        (power + speed + stamina + technique + tackle / 4 + kicking / 4) / 4.5f;

    public static float Kicker(int tackle, int speed, int stamina, int technique, int kicking, int power) =>
        (speed + stamina + technique + kicking + power / 4 + tackle / 4) / 4.5f;
}

/// <summary>Ratings and key attributes of a player record, and the squad slot of a position.</summary>
public static class PlayerDataExtensions
{
    // Slot of each position and side, at position + 13 x side; -1 where a side has no slot.
    private static readonly int[] s_rosterIndex = BuildRosterIndex();

    public static float BackRating(this PlayerData player) =>
        AttributeRatings.Back(player.TackleSkill, player.Speed, player.Stamina, player.Technique, player.Kicking, player.Power);

    public static float ForwardRating(this PlayerData player) =>
        AttributeRatings.Forward(player.TackleSkill, player.Speed, player.Stamina, player.Technique, player.Kicking, player.Power);

    public static float GetKeyAttributesRating(this PlayerData player) => player.BackRating();

    /// <summary>
    /// The rating of the player in squad slot <paramref name="index"/>: the forward rating in the forward slots (7 to 12),
    /// the back rating in the back slots (0 to 6); on the bench (13 on) by the player's preferred position.
    /// </summary>
    public static float RosterIndexRating(this PlayerData player, int index) =>
        index is >= kFirstForwardSlot and < kBenchSlot || (index >= kBenchSlot && player.PreferredPosition.IsForwardPosition())
            ? player.ForwardRating()
            : player.BackRating();

    private const int kFirstForwardSlot = 7, kBenchSlot = 13;

    public static float PositionRating(this PlayerData player, PlayerPosition.Position position) =>
        position.IsForwardPosition() ? player.ForwardRating() : player.BackRating();

    public static bool IsPowerKey(PlayerPosition.Position position) =>
        position is PlayerPosition.Position.Wing or PlayerPosition.Position.Centre || position.IsForwardPosition();

    public static bool IsTechniqueKey(PlayerPosition.Position position) => true;

    public static bool IsTackleSkillKey(PlayerPosition.Position position) =>
        position == PlayerPosition.Position.Centre || position.IsForwardPosition();

    public static bool IsKickingKey(PlayerPosition.Position position) =>
        position is PlayerPosition.Position.ScrumHalf or PlayerPosition.Position.FlyHalf or PlayerPosition.Position.FullBack;

    public static bool IsSpeedKey(PlayerPosition.Position position) =>
        position.IsBackPosition() && position != PlayerPosition.Position.Centre;

    public static bool IsStaminaKey(PlayerPosition.Position position) => true;

    public static bool IsMentalKey(PlayerPosition.Position position) => false;

    /// <summary>The squad slot (0..12) of a position and side, -1 for a pairing without one.</summary>
    public static int GetRosterIndex(PlayerPosition.Position position, PlayerPosition.Side side)
    {
        int index = PlayerPositionExtensions.GetPositionIndex(position, side);
        return index >= 0 && index < s_rosterIndex.Length ? s_rosterIndex[index] : -1;
    }

    private static int[] BuildRosterIndex()
    {
        var table = new int[PlayerPositionExtensions.kPositionsLength * 3];
        Array.Fill(table, -1);
        void Set(PlayerPosition.Position position, PlayerPosition.Side side, int slot) =>
            table[PlayerPositionExtensions.GetPositionIndex(position, side)] = slot;
        const PlayerPosition.Side left = PlayerPosition.Side.Left, middle = PlayerPosition.Side.Middle, right = PlayerPosition.Side.Right;
        Set(PlayerPosition.Position.Prop, left, 9);
        Set(PlayerPosition.Position.Prop, right, 7);
        Set(PlayerPosition.Position.Hooker, middle, 8);
        Set(PlayerPosition.Position.Lock, left, 11);
        Set(PlayerPosition.Position.Lock, right, 10);
        Set(PlayerPosition.Position.ScrumHalf, middle, 6);
        Set(PlayerPosition.Position.FlyHalf, middle, 5);
        Set(PlayerPosition.Position.Wing, left, 4);
        Set(PlayerPosition.Position.Wing, right, 1);
        Set(PlayerPosition.Position.Centre, left, 3);
        Set(PlayerPosition.Position.Centre, right, 2);
        Set(PlayerPosition.Position.FullBack, middle, 0);
        Set(PlayerPosition.Position.SecondRow, left, 11);
        Set(PlayerPosition.Position.SecondRow, right, 10);
        Set(PlayerPosition.Position.LooseForward, middle, 12);
        Set(PlayerPosition.Position.StandOff, middle, 5);
        return table;
    }
}
