using Gainline.Engine;
using Gainline.Engine.UI;

namespace DerirIvav;

/// <summary>Shows and hides a tutorial overlay: its canvas (its own object when none is set) switched on and off.</summary>
public class TutorialSimpleShow : Component
{
    public Canvas? MainCanvas;

    public void SetVisibility(bool visible)
    {
        var target = MainCanvas != null ? MainCanvas.GameObject : GameObject;
        if (visible)
        {
            if (MainCanvas != null && MainCanvas.Enabled && target.ActiveSelf) return;
            target.SetActive(true);
            if (MainCanvas != null) MainCanvas.Enabled = true;
        }
        else
        {
            target.SetActive(false);
            if (MainCanvas != null) MainCanvas.Enabled = false;
        }
    }
}

/// <summary>The match tutorial's opening card; the canvas shows it through its <see cref="TutorialSimpleShow"/>.</summary>
public sealed class TutorialIntro : TutorialSimpleShow
{
    public TutorialSimpleShow? SimpleShow => this;
}

/// <summary>The match tutorial's card after a try.</summary>
public sealed class TutorialScoreTry : TutorialSimpleShow
{
}

/// <summary>The match tutorial's card after a good tackle.</summary>
public sealed class TutorialTackleSuccess : TutorialSimpleShow
{
}

/// <summary>
/// The tutorial's full-screen fade, faded in by "TutorialTransitionIn" and out by "TutorialTransitionOut", which
/// switches it off at its end; while its object is on, the match cannot be paused or resumed.
/// </summary>
public sealed class TutorialFade : Component
{
    public const string kIn = "TutorialTransitionIn";
    public const string kOut = "TutorialTransitionOut";
    public const float kFadeSeconds = 0.25f;

    public Canvas? MainCanvas;

    private UIStateAnimator? _animator;

    private GameObject Target => MainCanvas != null ? MainCanvas.GameObject : GameObject;

    protected override void Awake() => _animator = Target.GetComponent<UIStateAnimator>() ?? DefaultAnimator(Target);

    // A canvas without its own animation fades its group in and out over a quarter of a second.
    private static UIStateAnimator DefaultAnimator(GameObject target)
    {
        var animator = target.AddComponent<UIStateAnimator>();
        animator.UnscaledTime = true;
        animator.States.Add(new UIAnimatorState { Name = kIn, Duration = kFadeSeconds, FromAlpha = 0f, ToAlpha = 1f, ActivateTarget = true });
        animator.States.Add(new UIAnimatorState { Name = kOut, Duration = kFadeSeconds, FromAlpha = 1f, ToAlpha = 0f, DeactivateTarget = true });
        return animator;
    }

    public void SetVisibility(bool visible)
    {
        var target = Target;
        if (visible && (MainCanvas is { Enabled: false } || !target.ActiveSelf)) target.SetActive(true);
        if (_animator == null) _animator = target.GetComponent<UIStateAnimator>() ?? DefaultAnimator(target);
        // An overlay already off needs no fade out.
        if (!visible && !target.ActiveInHierarchy) return;
        _animator.Play(visible ? kIn : kOut);
    }
}
