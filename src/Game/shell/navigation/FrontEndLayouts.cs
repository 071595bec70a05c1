using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>What every front-end screen's wiring does with its layouts: place one, and bind a button by its path.</summary>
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
}
