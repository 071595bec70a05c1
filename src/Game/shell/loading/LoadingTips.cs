using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>Shows a random tip each time the loading screen comes up, never the same one twice running.</summary>
public sealed class LoadingTips : Component
{
    public Text? TipText;
    public List<string> TipTerm = [];
    public int m_LastTipIndex = -1;

    protected override void Awake() => m_LastTipIndex = -1;

    protected override void OnEnable()
    {
        if (TipTerm.Count == 0)
        {
            if (TipText != null) TipText.Value = "";
            return;
        }
        int index = Rng.Range(0, TipTerm.Count);
        while (TipTerm.Count > 1 && index == m_LastTipIndex) index = Rng.Range(0, TipTerm.Count);
        if (TipText != null) TipText.Value = Localization.GetOrEmpty(TipTerm[index]);
        m_LastTipIndex = index;
    }
}
