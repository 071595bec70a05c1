using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>What every front-end screen's wiring does with its layouts: place one, bind a button or a tab by its path.</summary>
public static class FrontEndLayouts
{
    /// <summary>A copy of the layout under the parent, named as the layout's root; null (logged) when it cannot be read.</summary>
    public static GameObject? Place(string layout, Transform parent)
    {
        var template = UITemplate.Load(layout);
        if (template == null) { Log.Error($"FrontEnd: the layout {layout} could not be read."); return null; }
        var copy = template.Instantiate(parent);
        copy.Name = template.RootName;
        return copy;
    }

    /// <summary>Runs the action on a click of the button at the path under the root; a missing button is logged.</summary>
    public static void OnClick(GameObject root, string path, Action action)
    {
        var button = root.Transform.Find(path)?.GameObject.GetComponent<Button>();
        if (button == null) Log.Error($"FrontEnd: {root.Name} has no button {path}.");
        else button.OnClick.AddListener(action);
    }

    /// <summary>
    /// Joins the tab at the path (a button holding a "Switch" toggle) to the group; a press of the tab turns it on, and
    /// the toggle itself stays out of key and pad navigation (the tabs switch by shoulders and page keys). Null (logged)
    /// when the tab is missing.
    /// </summary>
    public static SimpleToggle? BindTabToggle(GameObject root, string path, SimpleToggleGroup group)
    {
        var row = root.Transform.Find(path);
        if (row?.Find("Switch")?.GameObject.GetComponent<SimpleToggle>() is not { } toggle || row.GameObject.GetComponent<Button>() is not { } button)
        {
            Log.Error($"FrontEnd: {root.Name} has no tab {path}.");
            return null;
        }
        toggle.Navigation = new Navigation { Mode = NavigationMode.None };
        toggle.Group = group;
        group.m_Toggles.Add(toggle);
        button.OnClick.AddListener(() => toggle.Set(true, true));
        return toggle;
    }
}
