using System.Collections;
using Kelvane.Utils;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

/// <summary>
/// Base of every battle entity: it has no frame callbacks of its own and is ticked by the battle's
/// <see cref="GameObjectManager"/> with the battle step.
/// </summary>
public abstract class TimeScaleIndependentUpdate : Component
{
    private GameObjectManager? _registeredWith;
    private bool _started;

    /// <summary>The last step the driver gave this object; 0 until its first tick.</summary>
    public float deltaTime;

    protected override void Awake() => OnCreate();

    protected override void Start()
    {
        _started = true;
        OnStart();
    }

    protected virtual void OnCreate()
    {
    }

    /// <summary>Registers with the battle's driver, once per battle (a pooled entity lives on into the next battle).</summary>
    protected virtual void OnStart() => Register();

    protected override void OnEnable()
    {
        if (_started)
        {
            Register();
        }
    }

    private void Register()
    {
        if (!ServiceLocator.IsSet<GameObjectManager>())
        {
            return;
        }

        var manager = ServiceLocator.Get<GameObjectManager>();
        if (!ReferenceEquals(manager, _registeredWith))
        {
            _registeredWith = manager;
            manager.AddObject(this);
        }
    }

    public virtual void OnUpdate(float deltaTime) => this.deltaTime = deltaTime;

    /// <summary>Waits <paramref name="seconds"/> of battle time, summed from this object's own steps in single precision.</summary>
    public IEnumerator TimeScaleIndependentWaitForSeconds(float seconds)
    {
        var elapsed = 0f;
        while (elapsed < seconds)
        {
            yield return null;
            elapsed += deltaTime;
        }
    }
}

/// <summary>
/// A wait of battle seconds that a routine keeps and yields again and again: <see cref="For"/> starts it afresh, so a
/// routine waiting in a loop allocates nothing. It counts like
/// <see cref="TimeScaleIndependentUpdate.TimeScaleIndependentWaitForSeconds"/>: a single-precision sum of its clock's
/// steps, from the frame after the yield. One routine at a time; without a clock no battle time passes.
/// </summary>
public sealed class BattleWait : IEnumerator
{
    private readonly TimeScaleIndependentUpdate? _clock;
    private float _seconds;
    private float _elapsed;
    private bool _started;

    public BattleWait(TimeScaleIndependentUpdate? clock) => _clock = clock;

    public object? Current => null;

    /// <summary>Starts a wait of <paramref name="seconds"/> battle seconds and returns this wait to yield.</summary>
    public BattleWait For(float seconds)
    {
        _seconds = seconds;
        _elapsed = 0f;
        _started = false;
        return this;
    }

    public bool MoveNext()
    {
        if (_started)
        {
            _elapsed += _clock?.deltaTime ?? 0f;
        }

        _started = true;
        return _elapsed < _seconds;
    }

    public void Reset() => For(_seconds);
}
