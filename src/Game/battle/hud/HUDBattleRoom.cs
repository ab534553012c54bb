/*
 * Builds and animates the stack of shelter rooms beside the battlefield and flashes it red when a
 * zombie gets through. The view is used in order: the ground and roof flashes are made at
 * registration, the root and roof are set to their starting places, rooms are added one by one,
 * and then the whole stack slides in and rises. The flashes collect in one list, which the
 * mediator's signal handler plays through the view.
 */
using System.Numerics;
using Kelvane.Utils;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie.Battle;

/// <summary>The stack of the shelter's rooms on the left of the battle; each room carries its weapon.</summary>
public class HUDBattleRoomView : View
{
    public const float RoomHeight = 4.8f;

    public Node RootView = null!;
    public Node Roof = null!;
    public Node Ground = null!;
    public List<BattleRoomView> battleRoomCollection = new();
    public List<RedFlash> roomRedEffectCollection = new();
    public float aimPosition = 3.5f;

    /// <summary>
    /// Starts a new list, so it has to run before the rooms rise: their floor flashes are appended
    /// to this same list.
    /// </summary>
    public void CreateRedEffect()
    {
        roomRedEffectCollection = new List<RedFlash>();
        roomRedEffectCollection.Add(Effect(BattlePrefabName.REDFLOOR, Ground, new Vector2(1.1f, -1.15f)));
        roomRedEffectCollection.Add(Effect(BattlePrefabName.REDROOF, Roof, new Vector2(0.37f, -0.12f)));
    }

    /// <summary>
    /// Empties the room list and shifts the root 12 to the left, ready to slide in. For three rooms
    /// the roof waits at 2 * 4.8 + 1.5 = 11.1.
    /// </summary>
    public void PrepareForCreatingWeapon(int numberOfRoom)
    {
        battleRoomCollection = new List<BattleRoomView>();
        var p = RootView.WorldPosition;
        RootView.WorldPosition = new Vector2(p.X - 12f, p.Y);
        Roof.LocalPosition = new Vector2(-17.54f, (numberOfRoom - 1) * RoomHeight + 1.5f);
    }

    /// <summary>Places room <paramref name="index"/> under the root, below the ground until the rooms rise.</summary>
    public void PlaceRoom(BattleRoomView room, int index)
    {
        room.Node.SetParent(RootView);
        room.Node.LocalPosition = new Vector2(0f, -RoomHeight);
        // Each later room gets a lower depth than the one before it.
        GameUtils.AdjustDepth(room.Node, -index);
        room.ChangeWindow(SeededRandom.Current.Range(1, 6));
        if (room.windows != null)
        {
            // Starts the window off to the left, from where the room animation slides it in.
            room.windows.Node.LocalPosition = new Vector2(-7f, 0f);
        }

        battleRoomCollection.Add(room);
    }

    /// <summary>
    /// Expects the rooms to be placed already. The root slides in for 0.5 s, then the rooms follow
    /// 0.12 s apart: room 2 waits 0.74 s and rises to 2 * 4.8 = 9.6.
    /// </summary>
    public void ShowRoomAnimation()
    {
        RootView.TweenLocalMove(new Vector2(3.5f, RootView.LocalPosition.Y), 0.5f).SetEase(Ease.OutBack);
        var random = SeededRandom.Current;
        for (var i = 0; i < battleRoomCollection.Count; i++)
        {
            var room = battleRoomCollection[i].Node;
            var window = battleRoomCollection[i].windows?.Node;
            if (window != null)
            {
                window.TweenLocalMove(new Vector2(random.Range(-2f, 3.01f), window.LocalPosition.Y), 0.28f).SetEase(Ease.OutCubic).SetDelay(0.5f + i * 0.16f);
            }

            room.TweenLocalMove(new Vector2(room.LocalPosition.X, i * RoomHeight), 0.48f).SetEase(Ease.OutBack).SetDelay(0.5f + i * 0.12f);
            // Parented to the room, so the flash rises with it.
            roomRedEffectCollection.Add(Effect(BattlePrefabName.REDFLOOR, room, new Vector2(-1.15f, -1.15f)));
        }

        var n = battleRoomCollection.Count;
        // Ends one room height above its starting place, at 15.9 for three rooms, and starts after
        // the last room has set off.
        Roof.TweenLocalMove(new Vector2(-2.54f, n * RoomHeight + 1.5f), 0.6f).SetEase(Ease.OutBack).SetDelay(0.5f + n * 0.13f);
    }

    public void BeAttack()
    {
        foreach (var fx in roomRedEffectCollection)
        {
            fx.Play();
        }
    }

    private static RedFlash Effect(string template, Node parent, Vector2 local)
    {
        var node = Templates.Instantiate(template, parent);
        node.LocalPosition = local;
        // The template has to carry the flash component, as each list entry is played without a
        // null check.
        return node.GetComponent<RedFlash>()!;
    }
}

public class HUDBattleRoomMediator : EventMediator
{
    [Inject] public HUDBattleRoomView view { get; set; } = null!;
    [Inject] public ZombieReachedTargetSignal zombieReachTargetSignal { get; set; } = null!;

    public override void OnRegister()
    {
        ServiceLocator.Set(this);
        Listen(zombieReachTargetSignal, OnZombieReachBuilding);
        view.CreateRedEffect();
    }

    public override void OnRemove()
    {
        if (ServiceLocator.IsSet<HUDBattleRoomMediator>() && ReferenceEquals(ServiceLocator.Get<HUDBattleRoomMediator>(), this))
        {
            ServiceLocator.Unset<HUDBattleRoomMediator>();
        }
    }

    private void OnZombieReachBuilding(BaseZombieEntity zombie) => view.BeAttack();
}

/// <summary>One room of the stack, on its weapon's object so that room and weapon move together.</summary>
public class BattleRoomView : Component
{
    public SpriteRenderer? windows;

    /// <summary>The weapon card's name over the room.</summary>
    public Label? nameLabel;

    /// <summary>The name of the window picture shown; "window" and its number.</summary>
    public string windowName = "window1";

    public void ChangeWindow(int windowIndex)
    {
        windowName = "window" + windowIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The name is stored even when there is no window sprite to show it.
        if (windows != null)
        {
            windows.SpriteName = windowName;
        }
    }
}

/// <summary>A red flash over a part of the shelter when a zombie reaches the gate.</summary>
public class RedFlash : Component
{
    public RectShape? shape;

    public void Play()
    {
        if (shape == null)
        {
            return;
        }

        // Stops a fade still running, so a new hit starts again from 0.7 and the old tween does
        // not pull against it.
        Tweens.Kill(shape);
        shape.Color = shape.Color.WithAlpha(0.7f);
        shape.TweenAlpha(0f, 0.5f);
    }
}
