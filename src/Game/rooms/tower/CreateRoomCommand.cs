/*
 * Builds the tower from the number of unlocked rooms. Each floor gets a view from the pool, which
 * is parented to the HUD's tower, linked to the room entry of the same index and given the built
 * or unbuilt picture. The HUD's top piece, the scroll range and the scroll position then follow
 * from the top floor's index. LoadDataSuccess goes out last, so its listeners find floors and
 * scrolling in place.
 */
using System.Globalization;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>Lays out the tower from the loaded progress: the built floors and the one offered for building.</summary>
public class CreateRoomCommand : Command
{
    public const string FloorNamePrefix = "RoomID_";
    public const int InstructionUntilRooms = 8;
    public const float InstructionFadeSeconds = 0.4f;

    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModelList { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;

    public override void Execute()
    {
        var hud = GameWorld.Current.FindObjectOfType<RoomHUDView>()
                  ?? throw new InvalidOperationException("The main scene has no tower view.");
        var pool = ServiceLocator.Get<RoomPoolManager>();
        var n = playerData.Detail.totalRoomIDUnlocked;
        if (n == 0)
        {
            // A failure is only logged, so the floors are still laid out, but rooms after the
            // failing one keep their old values.
            try
            {
                foreach (var pair in roomViewModelList)
                {
                    pair.model.SetToDefaultValue();
                }
            }
            catch (Exception e)
            {
                Debugger.LogError($"Resetting the rooms for a new tower failed: {e.Message}");
            }
        }

        // With 15 floors, n = 3 lays out floors 3 down to 0 and offers floor 3; n = 15 gives 14,
        // so none is left to offer.
        var top = TopFloor(n);
        for (var i = top; i >= 0; i--)
        {
            var view = pool.GetRoomByID(i);
            if (view == null || i >= roomViewModelList.Count)
            {
                Debugger.LogError($"Floor {i} has no {(view == null ? "view in the pool" : "room")}; the tower stops below it.");
                continue;
            }

            PlaceFloor(view, i, hud.tower);
            var pair = roomViewModelList[i];
            pair.view = view;
            if (i < n)
            {
                // ResumeCommand and PassingTimeCommand credit only rooms that have this flag.
                pair.model.IsUnlocked = true;
                // Pictures are numbered from 1, so floor 0 shows floor_01.
                view.roomSprite.SpriteName = FloorArt.BuiltSprite(i + 1);
            }
            else
            {
                view.roomSprite.SpriteName = RoomView.FLOOR_NOT_READY_SPRITE;
            }
        }

        var a = top;
        if (n <= InstructionUntilRooms)
        {
            hud.instruction.SetActive(true);
            TweenShortcuts.DoFadeIncludeChildren(hud.instruction, 1f, InstructionFadeSeconds, 0f);
        }

        hud.blueprintInfo.SetActive(false);
        hud.Top.LocalPosition = new Vector2(RoomHUDView.TopX, FloorLayout.Pitch * (a + 1));
        // This shift and the content length below add to the current values, so a second run on
        // the same scene would apply them again.
        hud.MainObject.LocalPosition -= new Vector2(0f, FloorLayout.ScrollStep * a);
        // The cast applies to the step before the multiplication: a step of 12.8 with a = 3 would
        // give 36, not 38.
        var growth = (int)FloorLayout.ScrollStep * a;
        hud.RoomScrollView.ContentLength += growth;
        var mediator = ServiceLocator.IsSet<RoomHUDMediator>() ? ServiceLocator.Get<RoomHUDMediator>() : null;
        if (mediator != null)
        {
            mediator.ScrollConstraintPoint = growth + RoomHUDView.ScrollBase;
        }

        hud.RoomScrollView.Content.LocalPosition = new Vector2(RoomHUDView.ContentX, growth + RoomHUDView.ScrollBase);
        dispatcher.Dispatch(GameEvent.LoadDataSuccess);
    }

    /// <summary>The highest floor shown: the one to build next, or the last floor once all are built.</summary>
    public static int TopFloor(int built) => Math.Min(built, RoomTemplates.FloorCount - 1);

    public static void PlaceFloor(RoomView view, int index, Node tower)
    {
        view.Enabled = true;
        view.Node.SetActive(true);
        view.RoomID = index;
        view.Node.SetParent(tower);
        view.Node.LocalPosition = new Vector2(0f, FloorLayout.Pitch * index);
        view.Node.Name = FloorNamePrefix + index.ToString(CultureInfo.InvariantCulture);
    }
}
