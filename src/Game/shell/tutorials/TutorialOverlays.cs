using Gainline.Engine;

namespace DerirIvav;

/// <summary>Shows and hides a tutorial overlay by switching its object.</summary>
public class TutorialSimpleShow : Component
{
    public void SetVisibility(bool visible) => GameObject.SetActive(visible);
}

/// <summary>The match tutorial's opening card; the canvas shows it through its <see cref="TutorialSimpleShow"/>.</summary>
public sealed class TutorialIntro : Component
{
    public TutorialSimpleShow? SimpleShow => GetComponent<TutorialSimpleShow>();
}

/// <summary>The tutorial's full-screen fade; while its object is on, the match cannot be paused or resumed.</summary>
public sealed class TutorialFade : Component
{
    public void SetVisibility(bool visible) => GameObject.SetActive(visible);
}
