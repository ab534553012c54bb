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
    private bool _registered;

    /// <summary>The last step the driver gave this object; 0 until its first tick.</summary>
    public float deltaTime;

    protected override void Awake() => OnCreate();

    protected override void Start() => OnStart();

    protected virtual void OnCreate()
    {
    }

    /// <summary>Registers with the battle's driver, once.</summary>
    protected virtual void OnStart()
    {
        if (_registered || !ServiceLocator.IsSet<GameObjectManager>())
        {
            return;
        }

        _registered = true;
        ServiceLocator.Get<GameObjectManager>().AddObject(this);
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
