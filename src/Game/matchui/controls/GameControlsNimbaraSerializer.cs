using System.Numerics;
using Gainline.Engine;
using Nimbara.Cloud;
using Nimbara.Types;

namespace QuorinGameControls;

/// <summary>
/// Keeps how often each panel was used and each of its tutorials shown, as integer items of the saved game-state
/// section "controlstutorial-ud3". Sits on the hub's object; the hub loads on waking and saves when destroyed.
/// </summary>
public sealed class GameControlsNimbaraSerializer : GameControlsAbstractSerializer
{
    public const string kSection = "controlstutorial-ud3";
    private const string kSuffix = ".shown";

    public override bool Load(GameControls gameControls)
    {
        var blob = CloudServices.AccessGameStateData(kSection);
        if (!blob.IsValid) return false;
        foreach (var panel in gameControls.ButtonPanels)
        {
            Load(panel, blob);
            foreach (var tutorial in panel.TutorialCanvases)
                if (tutorial.IsAlive()) Load(tutorial, panel.GameObject.Name, blob);
        }
        return true;
    }

    public override bool Save(GameControls gameControls)
    {
        var blob = CloudServices.AccessGameStateData(kSection);
        if (!blob.IsValid) return false;
        blob.EnableModify();
        try
        {
            foreach (var panel in gameControls.ButtonPanels)
            {
                Save(panel, blob);
                foreach (var tutorial in panel.TutorialCanvases)
                    if (tutorial.IsAlive()) Save(tutorial, panel.GameObject.Name, blob);
            }
        }
        finally
        {
            blob.DisableModify();
        }
        return true;
    }

    public void Load(ActionButtonPanel panel, KWKeyedDataBlob blob) => panel.CurrentUsageCount = blob.GetItem(panel.GameObject.Name + kSuffix, 0);

    /// <summary>
    /// Each tutorial has its own item; one saved before that had its panel's shared item (named after this object),
    /// which it reads instead so that counts already stored are kept.
    /// </summary>
    public void Load(ActionButtonPanelTutorial panelTutorial, string panelName, KWKeyedDataBlob blob)
    {
        string own = TutorialKey(panelName, panelTutorial.GameObject.Name);
        panelTutorial.ShownCount = blob.GetItemExists(own) ? blob.GetItem(own, 0) : blob.GetItem(TutorialKey(panelName, GameObject.Name), 0);
    }

    public void Save(ActionButtonPanel panel, KWKeyedDataBlob blob) => blob.PutItem(panel.GameObject.Name + kSuffix, panel.CurrentUsageCount);

    public void Save(ActionButtonPanelTutorial panelTutorial, string panelName, KWKeyedDataBlob blob) =>
        blob.PutItem(TutorialKey(panelName, panelTutorial.GameObject.Name), panelTutorial.ShownCount);

    public static string TutorialKey(string panelName, string tutorialName) => panelName + "." + tutorialName + kSuffix;
}

/// <summary>A serializer that keeps nothing: for controls that must not touch saved state.</summary>
public sealed class GameControlsData : GameControlsAbstractSerializer
{
    public override bool Load(GameControls gameControls) => true;

    public override bool Save(GameControls gameControls) => true;

    public static string GetTutorialName(string tutorialPanelName) => string.Format("match{0}", tutorialPanelName);
}

/// <summary>Places the index-th item of a strip: the first at the initial offset, each next one offset further.</summary>
public sealed class RemapZoneStrip : Component
{
    public Vector2 InitialOffset;
    public Vector2 Offset;

    public Vector2 GetRemapVector(int index) => InitialOffset + index * Offset;
}

/// <summary>Places the index-th item of a grid filled row by row, <see cref="ColumnCount"/> to a row.</summary>
public sealed class RemapZoneGrid : Component
{
    public Vector2 InitialOffset;
    public Vector2 Offset;
    public int ColumnCount = 1;

    public Vector2 GetRemapVector(int index)
    {
        int columns = Math.Max(1, ColumnCount);
        return new Vector2(InitialOffset.X + Offset.X * (index % columns), InitialOffset.Y + Offset.Y * (index / columns));
    }
}
