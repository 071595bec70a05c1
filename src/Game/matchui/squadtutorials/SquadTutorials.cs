/*
 * Runs two guided steps on the squad screen, one that waits for a card swap and one that waits for
 * a tap. In both, RunAction locks the card slots and subscribes to an event, the handler passes
 * the step's event names to Complete, and ReverseUIActions unsubscribes and unlocks the slots.
 * What was subscribed to is remembered in a field, so the unsubscribing reaches the same objects.
 * The swap step also starts a pointer coroutine that polls a stop flag set by the reversal.
 */
using System.Collections;
using System.Numerics;
using Gainline.Engine;
using Gainline.Engine.Animation;

namespace DerirIvav;

/// <summary>
/// The squad screen's swap step: only the first strip card may be dragged, onto the weakest card of the line shown,
/// while a pointer shows the drag. The swap that follows logs the step's events and saves the franchise.
/// </summary>
public class PlayerSwapTutorial : BaseTutorial
{
    public string[] EventsToSetOnSwap = [];
    /// <summary>The pointer graphic; its animator plays <see cref="DownAnimation"/> as it presses.</summary>
    public GameObject? AnimatedObject;
    public string DownAnimation = "";
    public float DownTime = 0.4f, MoveTime = 1f, UpTime = 0.3f, ResetTime = 0.6f;
    /// <summary>While this is shown the pointer stops (a popup over the screen, say).</summary>
    public GameObject? AnimationStopObject;
    public TeamManagement? ManagementMenu;

    /// <summary>
    /// Set by ReverseUIActions and cleared by RunAction; the pointer coroutine sees it through
    /// Aborted.
    /// </summary>
    private bool _stop;
    /// <summary>
    /// The navigation object subscribed to, kept because Instance may hold another one by the time
    /// the step is reversed. While it is set, RunAction does not subscribe again.
    /// </summary>
    private MenuNavigation? _listeningTo;

    public DragDropPlayerContainer? Source { get; private set; }
    public DragDropPlayerContainer? Target { get; private set; }

    public override void RunAction()
    {
        NeedsInterfaceReverse = true;
        if (FranchiseTeamManager.Instance?.MenuNavigation is { } nav && _listeningTo == null)
        {
            nav.OnSquadChanged += OnPlayersSwapped;
            _listeningTo = nav;
        }
        _stop = false;
        Source = Target = null;
        if (ManagementMenu != null)
        {
            var strip = CollectionSlots();
            // Index 0 alone stays draggable and highlighted; tapping is switched off for the whole
            // strip, index 0 included.
            for (int i = 0; i < strip.Length; i++)
            {
                strip[i].SetDragDropEnabled(i == 0);
                strip[i].SetTapEnabled(false);
                strip[i].ShowHighlight(i == 0);
            }
            Source = strip.Length > 0 ? strip[0] : null;
            // An empty strip or a first slot without a card counts as a forward, so the Forwards
            // page opens in those cases.
            bool forward = Source?.GetPlayerCard() is not { } card || card.Position.IsForwardPosition();
            // The page is chosen before LineContainers is read, so the slots locked and searched
            // below are those the menu holds after the change.
            ManagementMenu.SetSelectedPage(forward ? TeamManagement.PlayerType.Forwards : TeamManagement.PlayerType.Backs);
            var line = ManagementMenu.LineContainers.Where(s => s.IsAlive()).ToList();
            foreach (var slot in line)
            {
                slot.SetDragDropEnabled(false);
                slot.SetTapEnabled(false);
                slot.ShowHighlight(false);
            }
            // Empty slots are left out because they have no rating to compare. The first slot wins
            // a tie, and a line without cards gives null, which leaves the step with no target and
            // no pointer.
            Target = line.Where(s => s.GetPlayerCard() != null).MinBy(s => s.GetPlayerCard()!.BackRating());
            if (Target != null)
            {
                // This has to follow the loop above, which has just disabled dragging on the whole
                // line, the target included.
                Target.SetDragDropEnabled(true);
                Target.ShowHighlight(true);
            }
            // The screen runs the pointer: it is shown already, while this step may not have woken yet.
            if (AnimatedObject != null && Source != null && Target != null) ManagementMenu.StartCoroutine(Point(Source, Target));
        }
        base.RunAction();
    }

    private DragDropPlayerContainer[] CollectionSlots() =>
        ManagementMenu?.CollectionParent?.GetComponentsInChildren<DragDropPlayerContainer>(includeInactive: true) ?? [];

    /// <summary>
    /// Polled between the waits and during the slide, so a stop takes effect at the next check and
    /// not in the middle of a wait.
    /// </summary>
    private bool Aborted => _stop || (AnimationStopObject != null && AnimationStopObject.ActiveInHierarchy);

    // Press on the source, slide to the target, lift, pause; over and over until the step ends.
    private IEnumerator Point(DragDropPlayerContainer from, DragDropPlayerContainer to)
    {
        // One frame passes before the first position is read, so the slots are not measured in the
        // same frame as the page change.
        yield return null;
        if (AnimatedObject == null) yield break;
        var pointer = AnimatedObject.Transform;
        while (true)
        {
            if (Aborted || !from.IsAlive() || !to.IsAlive()) break;
            pointer.Position = from.Transform.Position;
            AnimatedObject.SetActive(true);
            if (DownAnimation.Length > 0) AnimatedObject.GetComponent<Animator>()?.Play(DownAnimation);
            yield return new WaitForSeconds(DownTime);
            if (Aborted) break;
            // A MoveTime of zero skips the slide, which also avoids dividing by it; the pointer
            // then jumps straight to the target.
            if (MoveTime > 0f)
            {
                var start = from.Transform.Position;
                // The speed is fixed at the start of the slide: a gap of 300 units with MoveTime 1
                // gives 300 a second, or 6 units in a frame of 0.02 s. The target's position is
                // read again on each frame, so a moving slot is still followed.
                float speed = Vector3.Distance(start, to.Transform.Position) / MoveTime;
                for (float t = 0f; t < MoveTime && !Aborted; t += Time.DeltaTime)
                {
                    pointer.Position = MoveTowards(pointer.Position, to.Transform.Position, speed * Time.DeltaTime);
                    yield return null;
                }
            }
            if (Aborted) break;
            // Uneven frame times or a moving target can leave the slide a little short, so the
            // pointer is put exactly on the target.
            pointer.Position = to.Transform.Position;
            yield return new WaitForSeconds(UpTime);
            if (Aborted) break;
            AnimatedObject.SetActive(false);
            yield return new WaitForSeconds(ResetTime);
        }
        // The breaks out of the loop lead here, so the pointer is hidden whichever check ended it.
        AnimatedObject?.SetActive(false);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var gap = to - from;
        float length = gap.Length();
        // Landing on the target when it is within one step prevents overshooting, and the zero
        // test avoids dividing by a zero length. From 0 to 10 with a step of 4 the results are 4,
        // 8 and then 10.
        return length <= step || length == 0f ? to : from + gap / length * step;
    }

    public override void ReverseUIActions()
    {
        if (_listeningTo != null) _listeningTo.OnSquadChanged -= OnPlayersSwapped;
        _listeningTo = null;
        base.ReverseUIActions();
        if (AnimatedObject != null)
        {
            // The coroutine runs on ManagementMenu and does not end with this component, so it has
            // to be told to stop.
            _stop = true;
            AnimatedObject.SetActive(false);
        }
        if (ManagementMenu == null) return;
        foreach (var slot in CollectionSlots().Concat(ManagementMenu.LineContainers.Where(s => s.IsAlive())))
        {
            slot.SetDragDropEnabled(true);
            slot.SetTapEnabled(true);
            slot.ShowHighlight(false);
        }
    }

    /// <summary>
    /// The event carries no details, so a squad change of any kind counts as the swap; the drag
    /// locks set in RunAction are what narrow the choice.
    /// </summary>
    public virtual void OnPlayersSwapped()
    {
        Log.Info("Players swapped, should continue");
        Complete(EventsToSetOnSwap);
    }
}

/// <summary>The squad screen's tap step: no card may be dragged; the first tap on any logs the step's events.</summary>
public class PlayerTapTutorial : BaseTutorial
{
    public string[] EventsToSetOnPress = [];
    public TeamManagement? ManagementMenu;

    /// <summary>
    /// The slots that hold this step's handler. Slots() may give a different set later, so
    /// ReverseUIActions unsubscribes from this list instead.
    /// </summary>
    private readonly List<DragDropPlayerContainer> _listened = [];

    public override void RunAction()
    {
        NeedsInterfaceReverse = true;
        if (ManagementMenu != null)
            foreach (var slot in Slots())
            {
                slot.SetDragDropEnabled(false);
                // Each run adds a handler to the slots, so ReverseUIActions has to come between
                // two runs or a tap would be reported twice.
                slot.OnPlayerTap += OnPlayerTapped;
                _listened.Add(slot);
            }
        base.RunAction();
    }

    /// <summary>
    /// Inactive strip slots are included, so a card that is shown later is already locked and
    /// listened to. A missing menu or strip contributes nothing.
    /// </summary>
    private IEnumerable<DragDropPlayerContainer> Slots() =>
        (ManagementMenu?.CollectionParent?.GetComponentsInChildren<DragDropPlayerContainer>(includeInactive: true) ?? [])
        .Concat(ManagementMenu?.LineContainers.Where(s => s.IsAlive()) ?? []);

    public override void ReverseUIActions()
    {
        base.ReverseUIActions();
        foreach (var slot in _listened)
            if (slot.IsAlive()) slot.OnPlayerTap -= OnPlayerTapped;
        _listened.Clear();
        // The handlers are removed before this return, so they are released even when the menu is
        // gone.
        if (ManagementMenu == null) return;
        foreach (var slot in Slots())
        {
            slot.SetDragDropEnabled(true);
            slot.SetTapEnabled(true);
        }
    }

    public virtual void OnPlayerTapped(DragDropPlayerContainer container)
    {
        Log.Info("Player tapped");
        Complete(EventsToSetOnPress);
    }
}
