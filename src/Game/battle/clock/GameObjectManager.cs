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

    // Entities tick before the routines resume, so a battle wait adds the step of its own frame (one set by a
    // speed change included). Entities that start later in the frame (and every entity on the manager's own first
    // frame) get their tick in Update, as they always did.
    private int tickedFrame = -1;
    private int tickedCount;

    protected override void Start()
    {
        if (ServiceLocator.IsSet<IBattleTimeController>())
        {
            timeController = ServiceLocator.Get<IBattleTimeController>();
        }

        GameWorld.Current.TickBeforeRoutines(this);
    }

    public void AddObject(TimeScaleIndependentUpdate entity) => ObjectList.Add(entity);

    /// <summary>Makes room for <paramref name="count"/> more entities, so the fight's pooled ones join without growing the list.</summary>
    public void ReserveObjects(int count) => ObjectList.EnsureCapacity(ObjectList.Count + count);

    public void RemoveObject(TimeScaleIndependentUpdate entity)
    {
        var index = ObjectList.IndexOf(entity);
        if (index >= 0)
        {
            ObjectList.RemoveAt(index);
            if (index < tickedCount)
            {
                tickedCount--;
            }
        }
    }

    /// <summary>One battle step over every entity, run before the frame's routines; tests and benchmarks call it directly.</summary>
    public void Tick()
    {
        tickedFrame = Time.FrameCount;
        TickFrom(0);
    }

    private void TickFrom(int first)
    {
        deltaTime = (timeController?.BattleSpeed ?? 0f) * DELTA_TIME;
        for (var index = first; index < ObjectList.Count; index++)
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

        tickedCount = ObjectList.Count;
    }

    protected override void BeforeRoutines() => Tick();

    protected override void Update()
    {
        if (tickedFrame != Time.FrameCount)
        {
            Tick();
        }
        else if (tickedCount < ObjectList.Count)
        {
            TickFrom(tickedCount);
        }
    }

    protected override void OnDestroy()
    {
        GameWorld.Current.StopTickingBeforeRoutines(this);
        ObjectList.Clear();
        if (ServiceLocator.IsSet<GameObjectManager>() && ReferenceEquals(ServiceLocator.Get<GameObjectManager>(), this))
        {
            ServiceLocator.Unset<GameObjectManager>();
        }
    }
}
