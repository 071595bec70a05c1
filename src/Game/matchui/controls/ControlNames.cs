/*
 * Holds the string constants that tie game code to the controls layouts, grouped by kind in nested
 * classes. Each group also has an All array, so that code can walk or check the whole group
 * without naming its members. The strings are matched by exact, case-sensitive comparison, as in
 * ActionButtonPanel.IsActionAvailable, so a changed value must change in the layouts too. The one
 * piece of logic is PromptPanel, which derives a panel name from a tutorial step's action.
 */
namespace QuorinGameControls;

/// <summary>
/// The names by which the match and its trees address the controls layouts: panels and joypads by their objects'
/// names, actions, holds, properties and tutorial triggers by string. Both layouts carry every one of them.
/// </summary>
public static class ControlNames
{
    /// <summary>
    /// A panel is known by its object's name, so renaming the object in a layout breaks the link
    /// just as changing the constant does.
    /// </summary>
    public static class Panels
    {
        public const string OpenPlayAttack = "OpenPlayAttack";
        public const string OpenPlayDefense = "OpenPlayDefense";
        public const string NoTacticsOptions = "NoTacticsOptions";
        public const string TacticsOptions = "TacticsOptions";
        public const string TacticsOptionsDropGoal = "TacticsOptionsDropGoal";
        public const string RuckMaulWithBoxKick = "RuckMaulWithBoxKick";
        public const string RuckMaulWithPassing = "RuckMaulWithPassing";
        public const string RuckMaulNoPassing = "RuckMaulNoPassing";
        public const string Scrum = "Scrum";
        public const string ScrumWithPassing = "ScrumWithPassing";
        public const string ScrumWithBoxKick = "ScrumWithBoxKick";
        public const string Lineout = "Lineout";
        public const string LineoutWithPassing = "LineoutWithPassing";
        public const string RestartKickPossession = "RestartKickPossession";
        public const string ConversionKick = "ConversionKick";
        public const string ConversionKickSwipe = "ConversionKickSwipe";
        public const string GenericTapScreenToSkip = "GenericTapScreenToSkip";
        public const string TutorialPass = "TutorialPass";
        public const string TutorialTackle = "TutorialTackle";
        public const string TutorialDive = "TutorialDive";

        /// <summary>
        /// Kept by hand: a new constant must be added here as well, or code that walks the array
        /// misses it without any compile error. The array is readonly but its elements are not, and
        /// all callers share it, so treat it as read-only.
        /// </summary>
        public static readonly string[] All =
        [
            OpenPlayAttack, OpenPlayDefense, NoTacticsOptions, TacticsOptions, TacticsOptionsDropGoal, RuckMaulWithBoxKick,
            RuckMaulWithPassing, RuckMaulNoPassing, Scrum, ScrumWithPassing, ScrumWithBoxKick, Lineout, LineoutWithPassing,
            RestartKickPossession, ConversionKick, ConversionKickSwipe, GenericTapScreenToSkip, TutorialPass, TutorialTackle,
            TutorialDive,
        ];
    }

    public static class Joypads
    {
        public const string DirectionalJoypad = "DirectionalJoypad";

        /// <summary>
        /// An array even for a single name, so joypads can be walked in the same way as the other
        /// groups.
        /// </summary>
        public static readonly string[] All = [DirectionalJoypad];
    }

    /// <summary>
    /// These are the values that buttons and gestures carry as ActionIdentifier. A start and its
    /// end, such as TackleStart and TackleEnd, are two separate actions, so a handler that reacts
    /// to one must name the other as well.
    /// </summary>
    public static class Actions
    {
        public const string PassLeftShort = "PassLeftShort";
        public const string PassRightShort = "PassRightShort";
        public const string PassLeftLong = "PassLeftLong";
        public const string PassRightLong = "PassRightLong";
        public const string KickLongSwipe = "KickLongSwipe";
        public const string KickLongStart = "KickLongStart";
        public const string KickLongEnd = "KickLongEnd";
        public const string KickGrubber = "KickGrubber";
        public const string KickConversion = "KickConversion";
        public const string KickConversionSwipe = "KickConversionSwipe";
        public const string DodgeLeft = "DodgeLeft";
        public const string DodgeRight = "DodgeRight";
        public const string PickAndGoLeft = "PickAndGoLeft";
        public const string PickAndGoRight = "PickAndGoRight";
        public const string ToggleBoxKick = "ToggleBoxKick";
        public const string ToggleDropGoal = "ToggleDropGoal";
        public const string TackleStart = "TackleStart";
        public const string TackleEnd = "TackleEnd";
        public const string TackleDiveStart = "TackleDiveStart";
        public const string TackleDiveEnd = "TackleDiveEnd";
        public const string LineoutAim = "LineoutAim";
        public const string ScrumPush = "ScrumPush";
        /// <summary>Raised by a tap anywhere on the skip panel; the kick tasks' skip action.</summary>
        public const string TapToSkip = "TapToSkip";

        public static readonly string[] All =
        [
            PassLeftShort, PassRightShort, PassLeftLong, PassRightLong, KickLongSwipe, KickLongStart, KickLongEnd, KickGrubber,
            KickConversion, KickConversionSwipe, DodgeLeft, DodgeRight, PickAndGoLeft, PickAndGoRight, ToggleBoxKick,
            ToggleDropGoal, TackleStart, TackleEnd, TackleDiveStart, TackleDiveEnd, LineoutAim, ScrumPush, TapToSkip,
        ];
    }

    /// <summary>
    /// Holds are a group apart from actions: TackleHeld is not in Actions.All, so a lookup there
    /// does not find it.
    /// </summary>
    public static class Holds
    {
        public const string TackleHeld = "TackleHeld";
        public const string TackleDiveHeld = "TackleDiveHeld";

        public static readonly string[] All = [TackleHeld, TackleDiveHeld];
    }

    /// <summary>
    /// A property and the action with a similar name are different strings: BoxKick here,
    /// ToggleBoxKick among the actions. Using one for the other compiles but matches nothing.
    /// </summary>
    public static class Properties
    {
        public const string BoxKick = "BoxKick";
        public const string DropGoal = "DropGoal";
        public const string ScrumWin = "ScrumWin";

        public static readonly string[] All = [BoxKick, DropGoal, ScrumWin];
    }

    /// <summary>
    /// Compared with an overlay's TriggerEvent in ActionButtonPanelTutorial.ShouldActivateNow. An
    /// overlay set to TutorialKick ignores the other triggers, while one with an empty TriggerEvent
    /// accepts any of them.
    /// </summary>
    public static class TutorialTriggers
    {
        public const string TutorialPassSwipe = "TutorialPassSwipe";
        public const string TutorialDodge = "TutorialDodge";
        public const string TutorialKick = "TutorialKick";
        public const string TutorialPickGo = "TutorialPickGo";

        public static readonly string[] All = [TutorialPassSwipe, TutorialDodge, TutorialKick, TutorialPickGo];
    }

    /// <summary>
    /// The steps of the tutorial match's rules tree: each waits for its action, raised by the step's prompt panel
    /// (the action's name followed by "Prompt") when the player carries on.
    /// </summary>
    public static class TutorialSteps
    {
        /// <summary>
        /// The constants' names drop the prefix that their values carry: Start is "TutorialStart".
        /// Layouts and trees need the value, not the constant's name.
        /// </summary>
        public const string Start = "TutorialStart";
        public const string SetupMovement = "TutorialSetupMovement";
        public const string Movement = "TutorialMovement";
        public const string SetupPassing = "TutorialSetupPassing";
        public const string Passing = "TutorialPassing";
        public const string SetupKicking = "TutorialSetupKicking";
        /// <summary>
        /// Close to the trigger TutorialKick but a different string, so the two cannot stand in for
        /// each other.
        /// </summary>
        public const string Kicking = "TutorialKicking";
        public const string SetupStandingTackle = "TutorialSetupStandingTackle";
        public const string StandingTackle = "TutorialStandingTackle";
        public const string SetupDivingTackle = "TutorialSetupDivingTackle";
        public const string DivingTackle = "TutorialDivingTackle";
        public const string SetupPlayTheBall = "TutorialSetupPlayTheBall";
        public const string PlayTheBall = "TutorialPlayTheBall";
        public const string Finished = "TutorialFinished";

        /// <summary>
        /// Lists the step actions only. They are not repeated in Actions.All, and their prompt
        /// panels are not in Panels.All, so code that needs those panels must pass each entry
        /// through PromptPanel.
        /// </summary>
        public static readonly string[] All =
        [
            Start, SetupMovement, Movement, SetupPassing, Passing, SetupKicking, Kicking, SetupStandingTackle, StandingTackle,
            SetupDivingTackle, DivingTackle, SetupPlayTheBall, PlayTheBall, Finished,
        ];

        /// <summary>
        /// Takes the step's full value: Passing, which is "TutorialPassing", gives
        /// "TutorialPassingPrompt". Nothing checks that the argument is a known step, so a misspelt
        /// one yields a name that no panel has.
        /// </summary>
        public static string PromptPanel(string stepAction) => stepAction + "Prompt";
    }
}
