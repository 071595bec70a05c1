using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>
/// Everything of the match interface that the match generator copies once a match: the canvas, the user's side's
/// markers, the tee, the kick's aim line, the scrum meter and the penalty and line-out panels; in development runs the
/// debug panel and the ball stealer too.
/// </summary>
public static class MatchResponderTemplates
{
    public const string kPenaltyLayout = "ui/match-penalty";
    public const string kLeaguePenaltyLayout = "ui/match-penalty-league";
    public const string kLineoutLayout = "ui/match-lineout";
    public const string kScrumLayout = "ui/match-scrum";
    public const string kDebugLayout = "ui/match-debug";

    private static readonly Type[] s_types =
    [
        typeof(PenaltyUIPenaltyButton), typeof(PenaltyUINonTouch), typeof(LineoutUILengthButton), typeof(LineoutUINonTouch), typeof(ScrumUI),
        typeof(DebugCanvasToggle), typeof(CanvasRefresh), typeof(GridLayoutGroup),
    ];

    public static void RegisterTypes()
    {
        foreach (var type in s_types) UITemplate.RegisterComponent(type);
    }

    /// <summary>The templates under <paramref name="parent"/>; one whose layout cannot be read is logged and left out.</summary>
    public static MatchResponder[] Build(bool league, Transform parent, MatchCanvasArtSet art = MatchCanvasArtSet.Standard)
    {
        RegisterTypes();
        var templates = new List<MatchResponder>();
        void Add(MatchResponder? template)
        {
            if (template != null) templates.Add(template);
        }
        Add(MatchCanvasLayouts.Template(art, parent));
        Add(MarkerTemplates.Controller(parent));
        Add(MarkerTemplates.RunOn(parent));
        Add(MarkerTemplates.Tee(parent));
        Add(Aimline.CreateTemplate(parent));
        Add(FromLayout<ScrumUI>(kScrumLayout, parent));
        Add(FromLayout<PenaltyUI>(league ? kLeaguePenaltyLayout : kPenaltyLayout, parent));
        Add(FromLayout<LineoutUI>(kLineoutLayout, parent));
        // Fake scores and free balls would feed rewards and the online league: development runs only.
        if (Application.IsDevelopmentBuild)
        {
            Add(DebugCanvasTemplate(league, parent));
            var repossessor = new GameObject("DebugRepossessor", parent);
            repossessor.SetActive(false);
            Add(repossessor.AddComponent<DebugRepossessor>());
        }
        return templates.ToArray();
    }

    /// <summary>The debug panel with the league's or the union's restart buttons; null (logged) without its layout.</summary>
    public static DebugCanvas? DebugCanvasTemplate(bool league, Transform parent)
    {
        RegisterTypes();
        var toggle = FromLayout<DebugCanvasToggle>(kDebugLayout, parent);
        if (toggle == null) return null;
        var root = toggle.GameObject;
        DebugCanvas canvas = league ? root.AddComponent<DebugLeagueCanvas>() : root.AddComponent<DebugUnionCanvas>();
        canvas.ContainingTransform = root.Transform.Find("Panel/Buttons");
        canvas.TemplateButton = root.Transform.Find("TemplateButton")?.GetComponent<Button>();
        return canvas;
    }

    /// <summary>
    /// An inactive copy of the layout at assets/&lt;path&gt;.json under <paramref name="parent"/>, and its root's
    /// <typeparamref name="T"/>; null (logged) when the layout cannot be read or its root has none.
    /// </summary>
    public static T? FromLayout<T>(string path, Transform? parent, string? name = null) where T : Component
    {
        var layout = UITemplate.Load(path);
        if (layout == null) return null;
        var holder = new GameObject(name ?? layout.RootName, parent);
        holder.SetActive(false);
        var copy = layout.Instantiate(holder.Transform);
        if (name != null) copy.Name = name;
        var component = copy.GetComponent<T>();
        if (component == null)
        {
            Log.Error($"{layout.File}: {layout.RootName}: the root needs a {typeof(T).Name}");
            EngineObject.Destroy(holder);
        }
        return component;
    }
}
