using Gainline.Engine;
using Gainline.Engine.BehaviourTrees;

namespace DerirIvav;

// The ceremonies around play: anthems, the haka, warm-ups, celebrating and dejection.

/// <summary>Picks the ceremonies' animation variants.</summary>
public static class CeremonyChoice
{
    public static T Pick<T>(IReadOnlyList<T>? choices, T fallback) =>
        choices is { Count: > 0 } ? choices[Rng.Range(0, choices.Count)] : fallback;
}

[TreeType]
public class HakaTask : BeginActionTask<HakaAction>
{
    public enum HakaAnimation
    {
        Lead = 0,
        Follow = 1,
    }

    public HakaAnimation Animation;

    public override string ActionName => "Haka";

    protected override void SetValues(HakaAction action) => action.SetActionValues((int)Animation);

    public override void OnEnd()
    {
        base.OnEnd();
        Action?.EndHaka();
    }
}

[TreeType]
public class NationalAnthemTask : BeginActionTask<NationalAnthemAction>
{
    public enum NationalAnthemAnimations
    {
        ArmsBySide = 0,
        ArmsBehindBack = 1,
    }

    public List<NationalAnthemAnimations> RandomAnimationList = [NationalAnthemAnimations.ArmsBySide, NationalAnthemAnimations.ArmsBehindBack];

    public override string ActionName => "NationalAnthem";

    protected override void SetValues(NationalAnthemAction action) =>
        action.SetActionValues((int)CeremonyChoice.Pick(RandomAnimationList, NationalAnthemAnimations.ArmsBySide));

    public override void OnEnd()
    {
        base.OnEnd();
        Action?.EndNationalAnthem();
    }
}

/// <summary>A warm-up routine held for a random time, then told to finish.</summary>
[TreeType]
public class WarmupTask : BeginActionTask<WarmupAction>
{
    public enum WarmupAnimations
    {
        KneesUp = 0,
        SwingArmsBentOver = 1,
        SwingArmsUpright = 2,
        AnkleToArse = 3,
        TouchToes = 4,
        RollShoulders = 5,
        SideSkip = 6,
        PowerJog = 7,
    }

    public float RandomDurationSecsMin = 1f;
    public float RandomDurationSecsMax = 2f;
    public List<WarmupAnimations> RandomAnimationList = [WarmupAnimations.KneesUp];

    private float _timeElapsed;
    private float _randomisedDuration;

    public override string ActionName => "Warmup";

    public float RandomisedDuration => _randomisedDuration;

    protected override void SetValues(WarmupAction action)
    {
        // Each warm-up runs its own clock: a task entered again must not end at its first update.
        _timeElapsed = 0f;
        _randomisedDuration = Rng.Range(RandomDurationSecsMin, RandomDurationSecsMax);
        action.SetActionValues((int)CeremonyChoice.Pick(RandomAnimationList, WarmupAnimations.KneesUp));
    }

    public override TreeStatus OnUpdate()
    {
        _timeElapsed += Time.DeltaTime;
        if (_timeElapsed > _randomisedDuration) Action?.EndWarmup();
        return base.OnUpdate();
    }

    // A warm-up cut short by the next order would loop on and hold the player where he stands.
    public override void OnEnd()
    {
        base.OnEnd();
        if (BaseActionActive) Action!.EndWarmup();
    }
}

[TreeType]
public class CelebrateTask : BeginActionTask<CelebrateAction>
{
    public override string ActionName => "Celebrate";
}

[TreeType]
public class DejectTask : BeginActionTask<DejectAction>
{
    public override string ActionName => "Deject";
}
