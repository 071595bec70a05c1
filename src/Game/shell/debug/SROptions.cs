/*
 * Holds the actions and values that DebugConsolePanel turns into rows by reflection: attributes
 * give the heading, order and caption, and the panel reads, sets and invokes the members on
 * Current. A public instance property or parameterless void method declared here therefore becomes
 * part of the page. The team names and currency amounts are state kept here, typed first and then
 * used by Play, AddCash and AddPucks. The cloud and quality properties pass through to their
 * services, so the page shows live values.
 */
using System.ComponentModel;
using System.Globalization;
using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;
using Nimbara.Cloud;
using QuorinGameControls;

namespace DerirIvav;

/// <summary>
/// The options page of the development console: a forced match between two teams by name, resets, the cloud
/// account, currency grants, live quality settings and switches for the match's overlays. The console lists the
/// properties and methods by category, then sort priority, then name.
/// </summary>
public sealed partial class SROptions
{
    /// <summary>
    /// Read by DebugConsolePanel.Entries: lower priorities come first within a category, and a
    /// member without the attribute counts as 0.
    /// </summary>
    [AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
    public sealed class SortAttribute(int priority) : Attribute
    {
        public int SortPriority { get; } = priority;
    }

    /// <summary>
    /// Inside this class the name hides the System.ComponentModel attribute of the same name.
    /// Entries looks for this one, so a caption set with the other would be ignored.
    /// </summary>
    [AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
    public sealed class DisplayNameAttribute(string name) : Attribute
    {
        public string Name { get; } = name;
    }

    [AttributeUsage(AttributeTargets.Property)]
    public sealed class NumberRangeAttribute(double min, double max) : Attribute
    {
        public double Min { get; } = min;
        public double Max { get; } = max;
    }

    [AttributeUsage(AttributeTargets.Property)]
    public sealed class IncrementAttribute(double increment) : Attribute
    {
        public double Increment { get; } = increment;
    }

    public const string kNoRunnerError = "Could not find the tournament runner - this can only be executed while the FrontEnd is open.";
    public const string kNoTeamError = "Could not find a team named \"{0}\".";
    public const string kWorldCupDefinition = "world-cup";
    public const string kFranchiseDefinition = "franchise-league";
    public const string kDebugUnionCanvasName = "DebugUnionCanvas";

    /// <summary>
    /// The panel asks for this on each read, write and call instead of keeping a copy, so an
    /// instance put here by ResetForTests takes effect at once.
    /// </summary>
    public static SROptions Current { get; private set; } = new();

    public event Action<object, string>? PropertyChanged;

    /// <summary>
    /// Public and void, yet it gets no button: it takes a parameter, and Entries also leaves it out
    /// by name.
    /// </summary>
    public void OnPropertyChanged(string name) => PropertyChanged?.Invoke(this, name);

    /// <summary>The championship definitions the forced match searches; the front end's own by default (tests put others in).</summary>
    public static Func<ChampionshipDefinitions?> Definitions { get; set; } = () => ChampionshipDefinitions.LoadFromAssets(TeamDatabase.LoadFromAssets());

    // ---- Force Load Match ----

    [Category("Force Load Match"), Sort(0)]
    public string? HomeTeamName { get; set; }

    [Category("Force Load Match"), Sort(1)]
    public string? AwayTeamName { get; set; }

    [Category("Force Load Match"), Sort(2)]
    public void Play()
    {
        // The front end's menu and match loader stand for the tournament runner: only there can a match start.
        if (GameObject.FindObjectOfType<FrontEndMenu>() == null || MatchLoader.Instance is not { } loader)
        {
            Log.Error(kNoRunnerError);
            return;
        }
        // Both names are looked up before anything is reported, so two wrong names give two errors
        // from one press. Null definitions make both lookups fail and are reported in the same
        // way.
        var definitions = Definitions();
        var home = FindTeam(definitions, HomeTeamName);
        var away = FindTeam(definitions, AwayTeamName);
        if (home != null && away != null)
        {
            // The console would stand over the match.
            if (loader.PlayForcedMatch(home, away, null)) DebugConsolePanel.Instance?.Close();
            return;
        }
        if (home == null) Log.Error(string.Format(CultureInfo.InvariantCulture, kNoTeamError, HomeTeamName));
        if (away == null) Log.Error(string.Format(CultureInfo.InvariantCulture, kNoTeamError, AwayTeamName));
    }

    /// <summary>The world cup's eligible team of that full name (ignoring case), else the franchise's.</summary>
    public static TeamData? FindTeam(ChampionshipDefinitions? definitions, string? name)
    {
        // The whole name has to match: "new zealand" finds "New Zealand", but part of the name or
        // an added space does not.
        if (definitions == null || string.IsNullOrEmpty(name)) return null;
        // The world cup comes first, so a name present in both gives its team. A definition that
        // is missing, of another type or without teams is skipped and the search goes on.
        foreach (var mode in new[] { kWorldCupDefinition, kFranchiseDefinition })
        {
            if (definitions.Find(mode) is not RugbyChampionshipData { EligibleTeams: { } teams }) continue;
            foreach (var team in teams.Teams)
                if (team != null && string.Equals(team.FullTeamName, name, StringComparison.InvariantCultureIgnoreCase)) return team;
        }
        return null;
    }

    // ---- Game Logic ----

    [Category("Game Logic")]
    public void ResetObjectives()
    {
        if (ObjectiveManager.Instance is not { } objectives) return;
        // The clear has to precede the save, or the old objectives would be the ones saved.
        objectives.Clear();
        objectives.Save(null);
    }

    [Category("Game Logic")]
    public void ResetTutorialsExceptMatch()
    {
        if (FranchiseTeamManager.CurrentFranchise is not { } franchise) return;
        franchise.Tutorials.EventLog.Clear();
        // Else the first-run tutorial match would be played again.
        franchise.Tutorials.AddEvent(TutorialConstants.kMatchPlayed);
        // Saved last, once the log is cleared and the match event is back in it, so the stored log
        // does not lack that event.
        franchise.Save();
    }

    [Category("Game Logic")]
    public void ResetSwapPlayersTutorial()
    {
        if (FranchiseTeamManager.CurrentFranchise is not { } franchise) return;
        // Takes out these four events and leaves the rest of the log as it is.
        foreach (var name in new[] { "swapPlayers1", "swapPlayers2", TutorialConstants.kSwappedPlayers, TutorialConstants.kPlayPressed })
            franchise.Tutorials.RemoveEvent(name);
        franchise.Save();
    }

    /// <summary>
    /// Flips each canvas by its own state, so one shown and one hidden swap. Inactive objects are
    /// searched too, or a canvas once hidden could not be found and shown again.
    /// </summary>
    [Category("Game Logic")]
    public void ToggleDebugButtonCanvas()
    {
        // The match's debug restart canvases go by their object's name.
        foreach (var canvas in GameObject.FindObjectsOfType<Canvas>(includeInactive: true))
            if (canvas.GameObject.Name == kDebugUnionCanvasName) canvas.GameObject.SetActive(!canvas.GameObject.ActiveSelf);
    }

    // ---- Cloud ----

    [Category("Cloud"), Sort(0)]
    public string? AppID => CloudServices.AppID;

    /// <summary>
    /// Like the other properties of this group it has no setter, so the panel shows it as a label
    /// and calls the getter twice a second; keep such getters cheap and free of side effects.
    /// </summary>
    [Category("Cloud"), Sort(1)]
    public string URL => string.Format(CultureInfo.InvariantCulture, "{0}: {1}", CloudServices.URLName, CloudServices.GetURLPath(CloudServices.URL));

    [Category("Cloud"), Sort(2)]
    public string? DisplayUserID => CloudServices.DisplayUID;

    /// <summary>
    /// Null while there is no account information, which the panel shows as an empty value.
    /// </summary>
    [Category("Cloud"), Sort(3)]
    public string? UserID => CloudServices.CurrentAccountInformation?.UserID;

    [Category("Cloud"), Sort(4)]
    public string SyncStatus => CloudServices.SynchroniseStatus.ToString();

    [Category("Cloud"), Sort(5)]
    public string LastFailure => string.Format(CultureInfo.InvariantCulture, "({0}) {1}", CloudServices.LastFailureErrorCode, CloudServices.LastFailureErrorString);

    [Category("Cloud"), Sort(6)]
    public int DaysSinceInstall => CloudServices.DaysSinceInstall;

    [Category("Cloud"), Sort(7)]
    public int ConsecutiveDaysOfUse => CloudServices.ConsecutiveDaysOfUse;

    [Category("Cloud"), Sort(8)]
    public void StartService() => CloudServices.ServiceStart(false);

    // ---- Economy ----

    [Category("Economy"), Sort(0), DisplayName("Cash Amount")]
    public int CashAmount { get; set; }

    /// <summary>
    /// The amount stays after the grant, so a second press awards it again: 500 pressed twice asks
    /// for 1000 in all. Without an economy controller Grant receives null and awards nothing.
    /// </summary>
    [Category("Economy"), Sort(1), DisplayName("Add Cash")]
    public void AddCash() => Grant(EconomyController.Instance?.GetCashCurrency(), CashAmount);

    [Category("Economy"), Sort(2), DisplayName("Pucks Amount")]
    public int PucksAmount { get; set; }

    [Category("Economy"), Sort(3), DisplayName("Add Pucks")]
    public void AddPucks() => Grant(EconomyController.Instance?.GetPucksCurrency(), PucksAmount);

    // Free currency is a development aid only, whoever reaches these options.
    private static void Grant(Nimbara.Economy.Currency? currency, int amount)
    {
        if (!Application.IsDevelopmentBuild)
        {
            Log.Error("SROptions: currency grants exist in development builds only.");
            return;
        }
        // A missing currency or an amount of zero or less is passed over without a message, so a
        // negative number typed in takes nothing away.
        if (currency == null || amount <= 0) return;
        // With the multiplier off, the award is the number typed: 100 is granted as 100.
        currency.AwardCurrency(amount, applyMultiplier: false);
    }

    // ---- Quality ----

    [Category("Quality")]
    public BenchmarkClassification BenchmarkClassification =>
        QualitySettingsManager.instance?.GetDeviceBenchmarkClassification() ?? QualityField<float>.CurrentQuality;

    /// <summary>
    /// The setters of this group pass the number on without a range check of their own. The panel
    /// reads the property back after setting it, so the field shows the value the engine reports.
    /// </summary>
    [Category("Quality")]
    public int TargetFrameRate
    {
        get => QualitySettings.TargetFrameRate;
        set => QualitySettings.TargetFrameRate = value;
    }

    [Category("Quality")]
    public int Antialiasing
    {
        get => QualitySettings.AntiAliasing;
        set => QualitySettings.AntiAliasing = value;
    }

    [Category("Quality")]
    public int QualityLevel
    {
        get => QualitySettings.GetQualityLevel();
        set => QualitySettings.SetQualityLevel(value, applyExpensiveChanges: true);
    }

    [Category("Quality")]
    public float LODBias
    {
        get => QualitySettings.LodBias;
        set => QualitySettings.LodBias = value;
    }

    [Category("Quality")]
    public int MaximumLODLevel
    {
        get => QualitySettings.MaximumLodLevel;
        set => QualitySettings.MaximumLodLevel = value;
    }

    // ---- Rendering ----

    [Category("Rendering")]
    public void ToggleHUDObject()
    {
        // Inactive HUD objects are searched as well; otherwise this could hide them but not bring
        // them back.
        foreach (var hud in GameObject.FindObjectsOfType<GameMatchUIHud>(includeInactive: true))
            hud.GameObject.SetActive(!hud.GameObject.ActiveSelf);
    }

    [Category("Rendering")]
    public void HideGameControlGraphics()
    {
        // Switches off the text and image components but leaves their objects active, so other
        // components on them are not touched. It works one way: a second press does not show the
        // graphics again.
        foreach (var controls in GameObject.FindObjectsOfType<GameControls>(includeInactive: true))
        {
            foreach (var text in controls.GetComponentsInChildren<Text>(includeInactive: true)) text.Enabled = false;
            foreach (var image in controls.GetComponentsInChildren<Image>(includeInactive: true)) image.Enabled = false;
        }
    }

    /// <summary>
    /// The new instance drops typed values and PropertyChanged subscribers. The lambda repeats the
    /// initial value of Definitions, so a change to one has to be made in the other.
    /// </summary>
    internal static void ResetForTests()
    {
        Current = new SROptions();
        Definitions = () => ChampionshipDefinitions.LoadFromAssets(TeamDatabase.LoadFromAssets());
    }
}
