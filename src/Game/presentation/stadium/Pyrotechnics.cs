using Gainline.Engine;
using Gainline.Engine.Rendering;

namespace DerirIvav;

/// <summary>One flame effect: its particle systems switched on for a while and then off again.</summary>
public class PyrotechnicBase : Component
{
    protected ParticleSystem[] _particleSystems = [];
    // Per system: seconds of game time left before its emission flips back, and the value it flips to.
    private float[] _flipIn = [];
    private bool[] _flipTo = [];

    public ParticleSystem[] ParticleSystems => _particleSystems;

    protected override void Awake()
    {
        _particleSystems = GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        _flipIn = new float[_particleSystems.Length];
        _flipTo = new bool[_particleSystems.Length];
        foreach (var system in _particleSystems) system.EmissionEnabled = false;
    }

    /// <summary>Sets every system's emission to <paramref name="value"/>, and to the opposite once <paramref name="duration"/> has passed.</summary>
    public void SetEmissionEnabled(bool value, float duration)
    {
        for (int i = 0; i < _particleSystems.Length; i++)
        {
            if (!_particleSystems[i].IsAlive()) continue;
            _particleSystems[i].EmissionEnabled = value;
            if (!_particleSystems[i].IsPlaying) _particleSystems[i].Play();
            _flipIn[i] = duration;
            _flipTo[i] = !value;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _flipIn.Length; i++)
        {
            if (_flipIn[i] <= 0f) continue;
            _flipIn[i] -= dt;
            if (_flipIn[i] <= 0f && _particleSystems[i].IsAlive()) _particleSystems[i].EmissionEnabled = _flipTo[i];
        }
    }

    public virtual void UpdatePyrotechnic() { }
}

/// <summary>A flame jet.</summary>
public class PyrotechnicFlame : PyrotechnicBase
{
}

/// <summary>A spot along the stands where one effect stands.</summary>
public class PyrotechnicContainer : Component
{
    public PyrotechnicBase? Pyrotechnic;
    public Color GizmoColor = new(1f, 0f, 1f);
    public float GizmoSize = 0.1f;

    public void InstantiatePyrotechnic(PyrotechnicBase? pyrotechnic)
    {
        if (!pyrotechnic.IsAlive()) return;
        Pyrotechnic = Instantiate(pyrotechnic!, Transform);
        Pyrotechnic.GameObject.SetActive(true);
    }

    public void UpdatePyrotechnicContainer()
    {
        if (Pyrotechnic.IsAlive()) Pyrotechnic!.UpdatePyrotechnic();
    }
}

/// <summary>A row of containers fired by the patterns on the group's own object.</summary>
public class PyrotechnicsGroup : Component
{
    public QualityFieldPyrotechnicsSequence PyrotechnicsSequence = new();
    public PyrotechnicContainer[] Containers = [];
    private PyrotechnicsGroupBehaviourBase[] _groupBehaviours = [];

    protected override void Awake()
    {
        _groupBehaviours = GetComponents<PyrotechnicsGroupBehaviourBase>();
        Containers = GetComponentsInChildren<PyrotechnicContainer>(includeInactive: true);
        var templates = PyrotechnicsSequence.GetValue();
        if (templates is not { Length: > 0 }) return;
        for (int i = 0; i < Containers.Length; i++) Containers[i].InstantiatePyrotechnic(templates[i % templates.Length]);
    }

    public void UpdateGroup()
    {
        foreach (var behaviour in _groupBehaviours) behaviour.UpdateBehaviour();
        foreach (var container in Containers) container.UpdatePyrotechnicContainer();
    }
}

/// <summary>A firing pattern of the group on the same object; the group drives it.</summary>
public abstract class PyrotechnicsGroupBehaviourBase : Component
{
    protected PyrotechnicsGroup? _pyrotechnicsGroup;
    protected float _elapsed;
    private bool _ran;

    public PyrotechnicContainer[] Containers => _pyrotechnicsGroup.IsAlive() ? _pyrotechnicsGroup!.Containers : [];

    protected override void Awake() => _pyrotechnicsGroup = GetComponent<PyrotechnicsGroup>();

    protected virtual void FirstRun() { }

    public virtual void UpdateBehaviour()
    {
        if (!_ran)
        {
            _ran = true;
            FirstRun();
        }
        _elapsed += Time.DeltaTime;
    }

    protected static void Fire(PyrotechnicContainer container, float duration)
    {
        if (container.IsAlive() && container.Pyrotechnic.IsAlive()) container.Pyrotechnic!.SetEmissionEnabled(true, duration);
    }
}

/// <summary>Odd and even containers by turns; the first step fires the odd ones.</summary>
public class PyrotechnicsGroupBehaviourAlternate : PyrotechnicsGroupBehaviourBase
{
    public float EmissionDuration = 0.5f;
    public float StepDuration = 1f;
    private bool _currentContainersEven = true;
    private float _timeSinceStep;

    public bool CurrentContainersEven => _currentContainersEven;

    public override void UpdateBehaviour()
    {
        base.UpdateBehaviour();
        _timeSinceStep += Time.DeltaTime;
        if (_timeSinceStep <= StepDuration) return;
        _timeSinceStep = 0f;
        _currentContainersEven = !_currentContainersEven;
        var containers = Containers;
        for (int i = _currentContainersEven ? 0 : 1; i < containers.Length; i += 2) Fire(containers[i], EmissionDuration);
    }
}

/// <summary>A sweep that runs to one end of the row and back, firing one container a step.</summary>
public class PyrotechnicsGroupBehaviourOscillate : PyrotechnicsGroupBehaviourBase
{
    public float EmissionDuration = 0.5f;
    public float StepDuration = 0.25f;
    public int StartingDirection = 1;
    private int _currentContainer;
    private int _currentDirection;
    private float _timeSinceStep;

    public int CurrentContainer => _currentContainer;
    /// <summary>How many times a container has been fired.</summary>
    public int Fired { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        _currentDirection = StartingDirection;
    }

    protected override void FirstRun() => _currentContainer = Containers.Length / 2;

    public override void UpdateBehaviour()
    {
        base.UpdateBehaviour();
        _timeSinceStep += Time.DeltaTime;
        if (_timeSinceStep <= StepDuration) return;
        var containers = Containers;
        // One container fires at every step; none fires nothing.
        if (containers.Length > 0)
        {
            Step(containers.Length);
            Fire(containers[_currentContainer], EmissionDuration);
            Fired++;
        }
        _timeSinceStep = 0f;
    }

    private void Step(int count)
    {
        if (count == 1)
        {
            _currentContainer = 0;
            return;
        }
        _currentContainer += _currentDirection;
        if (_currentContainer >= count)
        {
            _currentDirection = -1;
            _currentContainer = count - 2;
        }
        else if (_currentContainer < 0)
        {
            _currentDirection = 1;
            _currentContainer = 1;
        }
    }
}

/// <summary>Ticks the stadium's flame groups until the match first reaches a kick-off, then switches them off for good.</summary>
public class PyrotechnicsManager : Component
{
    private PyrotechnicsGroup[] _groups = [];
    private bool _matchReachedFirstKickOffStateOrFirstTutorialStage;

    public bool IntroOver => _matchReachedFirstKickOffStateOrFirstTutorialStage;

    protected override void Awake() => _groups = GetComponentsInChildren<PyrotechnicsGroup>(includeInactive: true);

    protected override void Update()
    {
        if (!_matchReachedFirstKickOffStateOrFirstTutorialStage)
        {
            var match = StadiumPhysicsRoot.Instance?.Director?.Match;
            if (match.IsAlive() && match!.State is Match.MatchState.KickOff or Match.MatchState.RestartKick)
            {
                _matchReachedFirstKickOffStateOrFirstTutorialStage = true;
                foreach (var group in _groups)
                    if (group.IsAlive()) group.GameObject.SetActive(false);
            }
        }
        foreach (var group in _groups)
            if (group.IsAlive() && group.GameObject.ActiveSelf) group.UpdateGroup();
    }
}
