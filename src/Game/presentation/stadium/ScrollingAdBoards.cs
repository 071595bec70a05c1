/*
 * Scrolls an advertising board by writing two position values into its material, and the same
 * values into an optional gateway material. Update runs a cycle of VerticalWait,
 * ScrollingHorizontal, HorizontalWait and ScrollingVertical, and SetState restarts the wait clock
 * at each change. The scroll positions live in the material itself and are read back every frame,
 * while currentRow changes only when a vertical scroll has arrived. Waits are measured in real
 * time, scrolls by the frame's delta time.
 */
using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>A board that pages through its texture atlas: across one row, then one row down (or up), with waits between.</summary>
public class ScrollingAdBoards : Component
{
    public enum AdBoardState
    {
        ScrollingHorizontal = 0,
        HorizontalWait = 1,
        ScrollingVertical = 2,
        VerticalWait = 3,
    }

    public int currentRow;
    public float rowHeight = 0.0625f;
    public float rowWidth = 1f;
    public int endRow = -7;
    public bool scrollingDown = true;
    public float verticalScrollDuration = 1f;
    public float horizontalScrollDuration = 5f;
    public int horizontalScrollNumber = 1;
    public int horizontalScrollCount;
    public float horizontalWaitTime = 1f;
    public float verticalWaitTime = 1f;
    public AdBoardState adBoardState = AdBoardState.VerticalWait;
    public float startWaitTime;
    public Material? adBoardMaterial;
    public GameObject? gatewayObject;
    public Material? gatewayMaterial;

    protected override void Start()
    {
        adBoardMaterial ??= GetComponent<Renderer>()?.SharedMaterial;
        if (gatewayObject.IsAlive()) gatewayMaterial ??= gatewayObject!.GetComponent<Renderer>()?.SharedMaterial;
        // Starts the first wait now; otherwise the time since startup would count towards it.
        startWaitTime = Time.RealtimeSinceStartup;
    }

    public void SetState(AdBoardState newState)
    {
        adBoardState = newState;
        startWaitTime = Time.RealtimeSinceStartup;
    }

    protected override void Update()
    {
        if (adBoardMaterial == null) return;
        float waited = Time.RealtimeSinceStartup - startWaitTime;
        switch (adBoardState)
        {
            case AdBoardState.VerticalWait:
                if (waited > verticalWaitTime) SetState(AdBoardState.ScrollingHorizontal);
                break;
            case AdBoardState.ScrollingHorizontal:
                ScrollHorizontally();
                break;
            case AdBoardState.HorizontalWait:
                if (waited > horizontalWaitTime) SetState(AdBoardState.ScrollingVertical);
                break;
            case AdBoardState.ScrollingVertical:
                ScrollVertically();
                break;
        }
    }

    private void ScrollHorizontally()
    {
        if (horizontalScrollCount > horizontalScrollNumber) return;
        float cap = rowWidth * horizontalScrollNumber;
        // Capped so that a long frame can't overshoot. With the defaults it moves 1 / 5 = 0.2 a
        // second and ends at 1.
        float position = MathF.Min(adBoardMaterial!.GetFloat(ShaderProperty.HorizontalScrollingPosition) + rowWidth / horizontalScrollDuration * Time.DeltaTime, cap);
        if (position >= cap) horizontalScrollCount++;
        if (horizontalScrollCount >= horizontalScrollNumber)
        {
            horizontalScrollCount = 0;
            // The next row starts again from its left edge, and this zero is what gets written
            // below.
            position = 0f;
            SetState(AdBoardState.HorizontalWait);
        }
        Write(ShaderProperty.HorizontalScrollingPosition, position);
    }

    /// <summary>The row the board scrolls to next from <see cref="currentRow"/>.</summary>
    public int NextRow()
    {
        // Direction changes only at the ends: row 0 or above turns down, endRow or below turns up,
        // and rows between keep their course. With endRow -7 the rows run 0, -1 ... -7, -6 ... 0.
        // Repeated calls give the same answer until currentRow changes, so ScrollVertically can
        // ask every frame.
        if (!(currentRow < 0 && currentRow > endRow)) scrollingDown = currentRow >= 0;
        return scrollingDown ? currentRow - 1 : currentRow + 1;
    }

    private void ScrollVertically()
    {
        int target = NextRow();
        float goal = rowHeight * target;
        float position = Mathf.MoveTowards(adBoardMaterial!.GetFloat(ShaderProperty.VerticalScrollingPosition), goal, rowHeight / verticalScrollDuration * Time.DeltaTime);
        Write(ShaderProperty.VerticalScrollingPosition, position);
        // An exact comparison works because MoveTowards returns the goal itself once it is within
        // one step.
        if (position != goal) return;
        currentRow = target;
        SetState(AdBoardState.VerticalWait);
    }

    private void Write(int property, float value)
    {
        adBoardMaterial!.SetFloat(property, value);
        gatewayMaterial?.SetFloat(property, value);
    }
}
