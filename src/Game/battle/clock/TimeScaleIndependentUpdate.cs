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
