using Gainline.Engine;
using Gainline.Engine.Rendering;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>The competitions whose matches have a canvas art of their own.</summary>
public enum MatchCanvasArtSet
{
    Standard = 0,
    WorldCupAndTutorial = 1,
    SixNations = 2,
    EnglishLeague = 3,
    AustralianLeague = 4,
}

/// <summary>The colours of one art set: panels and the accent of titles and the primary button.</summary>
public sealed class MatchCanvasArt
{
    public MatchCanvasArtSet Set;
    public Color Panel = new(0x1B / 255f, 0x24 / 255f, 0x30 / 255f, 0.92f);
    public Color Accent = new(0xF5 / 255f, 0xC5 / 255f, 0x18 / 255f);
}

/// <summary>Recolours the canvas for its art set: graphics tagged "ArtPanel" take the panel colour, "ArtAccent" the accent.</summary>
public sealed class MatchCanvasArtSets : Component
{
    public const string kPanelTag = "ArtPanel";
    public const string kAccentTag = "ArtAccent";

    public List<MatchCanvasArt> ArtSets = [];

    public MatchCanvasArtSet Applied { get; private set; }

    public void Apply(MatchCanvasArtSet set)
    {
        var art = ArtSets.Find(a => a != null && a.Set == set);
        if (art == null)
        {
            Log.Error($"MatchCanvasArtSets: no art set {set}; the canvas keeps its colours.");
            return;
        }
        Applied = set;
        foreach (var graphic in GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            var tag = graphic.GameObject.Tag;
            if (tag == kPanelTag) graphic.Color = art.Panel with { A = graphic.Color.A };
            else if (tag == kAccentTag) graphic.Color = art.Accent with { A = graphic.Color.A };
        }
    }
}

/// <summary>The match canvas layout (assets/ui/match-canvas.json) and its templates, one per art set.</summary>
public static class MatchCanvasLayouts
{
    public const string kLayout = "ui/match-canvas";
    public const string kTeamManagementLayout = "ui/match-teammanagement";
    public const string kRewardsLayout = "ui/match-rewards";

    private static readonly Type[] s_types =
    [
        typeof(GameMatchUI), typeof(GameMatchUIHud), typeof(GameMatchUITurnover), typeof(GameMatchUI4020), typeof(GameMatchUIPause),
        typeof(GameMatchUITeamVersus), typeof(GameMatchUIAnthem), typeof(GameMatchUIHaka), typeof(GameMatchUITeamVTeamScore),
        typeof(GameMatchUIPointsScored), typeof(GameMatchUITeamLineup), typeof(TeamLineupAnimationEventListener), typeof(GameMatchUIInterval),
        typeof(GameMatchUIFulltime), typeof(GameMatchUITeamManagement), typeof(TutorialIntro), typeof(TutorialSimpleShow), typeof(TutorialFade),
        typeof(MatchCanvasArtSets), typeof(InGameTeamManagement), typeof(InGamePlayerPopup), typeof(InGamePlayerView),
        typeof(InGameDragDropContainer), typeof(InGameDragPlayerHost), typeof(Slider), typeof(ParticleCanvas), typeof(ParticlePlayer),
        typeof(MatchHUDPostMatchRewards),
    ];

    public static void RegisterTypes()
    {
        foreach (var type in s_types) UITemplate.RegisterComponent(type);
    }

    public static UITemplate? Load()
    {
        RegisterTypes();
        return UITemplate.Load(kLayout);
    }

    /// <summary>
    /// An inactive canvas template in the given art, under <paramref name="parent"/>; null (logged) when the layout
    /// cannot be read or has no canvas at its root.
    /// </summary>
    public static GameMatchUI? Template(MatchCanvasArtSet set = MatchCanvasArtSet.Standard, Transform? parent = null)
    {
        RegisterTypes();
        var canvas = MatchResponderTemplates.FromLayout<GameMatchUI>(kLayout, parent, $"MatchCanvas ({set})");
        // The squad screens have a layout of their own, added to every art set's canvas.
        if (canvas != null && UITemplate.Load(kTeamManagementLayout) is { } squad) squad.Instantiate(canvas.Transform).Name = squad.RootName;
        // So has the post-match rewards overlay, drawn over everything else.
        if (canvas != null && UITemplate.Load(kRewardsLayout) is { } rewards) rewards.Instantiate(canvas.Transform).Name = rewards.RootName;
        canvas?.GetComponent<MatchCanvasArtSets>()?.Apply(set);
        return canvas;
    }
}
