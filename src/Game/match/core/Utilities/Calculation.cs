using Gainline.Engine;

namespace DerirIvav;

/// <summary>
/// A table computed at most once per frame on demand. Locking freezes the results that are current for
/// this frame; unlocking always recomputes.
/// </summary>
public abstract class Calculation<T>
{
    protected bool _lock;
    protected int _lastCalculationFrame = -1;
    protected T? _results;

    public bool IsOutOfDate => _lastCalculationFrame != Time.FrameCount;

    public bool Lock
    {
        get => _lock;
        set
        {
            _lock = value;
            if (!value || IsOutOfDate) Recalculate();
        }
    }

    public void Recalculate()
    {
        _lastCalculationFrame = Time.FrameCount;
        ResetResults();
        Calculate();
    }

    public void LazyRecalculate()
    {
        if (IsOutOfDate && !_lock) Recalculate();
    }

    protected abstract void ResetResults();

    protected abstract void Calculate();
}
