using Kelvane.Utils;
using Shelter.Engine;

namespace Kelvane.Zombie.Battle;

/// <summary>
/// Ticks every battle entity once per rendered frame with battle speed x 0.02, whatever the frame time, so a
/// battle's result never depends on the frame rate.
/// </summary>
public class GameObjectManager : Component
{
    public const float DELTA_TIME = 0.02f;

    public readonly List<TimeScaleIndependentUpdate> ObjectList = new();

    public IBattleTimeController? timeController;

    public float deltaTime = DELTA_TIME;

    protected override void Awake()
    {
        if (!ServiceLocator.IsSet<GameObjectManager>())
        {
            ServiceLocator.Set(this);
        }
    }

    protected override void Start()
    {
        if (ServiceLocator.IsSet<IBattleTimeController>())
        {
            timeController = ServiceLocator.Get<IBattleTimeController>();
        }
    }

    public void AddObject(TimeScaleIndependentUpdate entity) => ObjectList.Add(entity);

    public void RemoveObject(TimeScaleIndependentUpdate entity) => ObjectList.Remove(entity);

    /// <summary>One battle step: what the frame's Update runs; tests and benchmarks call it directly.</summary>
    public void Tick()
    {
        deltaTime = (timeController?.BattleSpeed ?? 0f) * DELTA_TIME;
        for (var index = 0; index < ObjectList.Count; index++)
        {
            var entity = ObjectList[index];
            if (entity.IsDestroying || entity.IsDestroyed)
            {
                // A destroyed entity is never ticked again.
                ObjectList.RemoveAt(index);
                index--;
                continue;
            }

            if (entity.Node.ActiveSelf)
            {
                entity.OnUpdate(deltaTime);
            }
        }
    }

    protected override void Update() => Tick();

    protected override void OnDestroy()
    {
        ObjectList.Clear();
        if (ServiceLocator.IsSet<GameObjectManager>() && ReferenceEquals(ServiceLocator.Get<GameObjectManager>(), this))
        {
            ServiceLocator.Unset<GameObjectManager>();
        }
    }
}
