using System.Collections;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>Asks the tower for the charge that celebrates a started fog away.</summary>
public class YoloBoostAnimationCommand : Command
{
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public float speed { get; set; }

    public override void Execute() => dispatcher.Dispatch(GameEvent.YoloBoost, speed);
}

/// <summary>A body that moves its node at a constant velocity in game time; nothing else acts on it.</summary>
public class ChargeBody : Component
{
    public Vector2 velocity;

    protected override void Update()
    {
        if (velocity != Vector2.Zero)
        {
            Node.LocalPosition += velocity * Time.DeltaTime;
        }
    }
}

/// <summary>
/// The electric charge that runs up the tower at a constant speed when the fog-away finish popup closes; each
/// built floor flashes as it passes, and the charge stops one floor step above the last and hides a second later.
/// </summary>
public class YoloBoostAnimation : Component
{
    public const float FloorHeight = 13.5f;
    public const float HideAfterSeconds = 1f;
    public static readonly Vector2 StartPosition = new(0f, -43.5f);

    public Node electric = null!;
    public ChargeBody rig = null!;

    private IPlayerData? playerModel;
    private IEventDispatcher? events;

    /// <summary>Seconds the charge rises for with <paramref name="builtRooms"/> built at speed <paramref name="speed"/>.</summary>
    public static float RiseSeconds(int builtRooms, float speed) => (float)(builtRooms + 2) * FloorHeight / speed;

    protected override void Awake()
    {
        rig = electric.GetComponent<ChargeBody>() ?? electric.AddComponent<ChargeBody>();
        electric.SetActive(false);
    }

    protected override void Start()
    {
        if (!ServiceLocator.IsSet<SignalManager>())
        {
            return;
        }

        var signals = ServiceLocator.Get<SignalManager>();
        events = signals.dispatcher;
        playerModel = signals.playerData;
        events.AddListener(GameEvent.YoloBoost, ElectricMove);
    }

    protected override void OnDestroy() => events?.RemoveListener(GameEvent.YoloBoost, ElectricMove);

    public void ElectricMove(object? payload)
    {
        if (payload is not float speed || playerModel == null || !Node.ActiveInHierarchy)
        {
            return;
        }

        var n = playerModel.Detail.totalRoomIDUnlocked;
        electric.SetActive(true);
        rig.velocity = new Vector2(0f, speed);
        StartRoutine(ElectricMoveIE(RiseSeconds(n, speed)));
    }

    private IEnumerator ElectricMoveIE(float seconds)
    {
        electric.LocalPosition = StartPosition;
        yield return new Shelter.Engine.WaitForSeconds(seconds);
        rig.velocity = Vector2.Zero;
        yield return new Shelter.Engine.WaitForSeconds(HideAfterSeconds);
        electric.SetActive(false);
    }
}
