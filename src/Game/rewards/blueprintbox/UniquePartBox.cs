using Kelvane.Zombie.Model;

namespace Kelvane.Zombie;

/// <summary>
/// The special box (a unique toolbox used in the toolbox popup, or the special box bought in the shop): a part that
/// a room up to the one above the highest built still lacks. When every such room is complete there is nothing to
/// give, and the box is kept as a unique toolbox for later instead of being lost.
/// </summary>
public static class SpecialBluePrintBox
{
    [ThreadStatic]
    private static List<int>? _missing;

    /// <summary>Gives one missing part and raises the outcome; false (the box kept as a unique toolbox) when none is missing.</summary>
    public static bool Open(RoomViewModelCollection rooms, IPlayerData player, IRandomSource random, BluePrintBoxOpenedSignal opened)
    {
        var missing = _missing ??= new List<int>();
        if (!BluePrintBoxDraw.RoomsMissingParts(rooms, player.Detail.totalRoomIDUnlocked, missing))
        {
            player.Detail.uniqueToolBox += 1;
            return false;
        }

        var roomId = missing[random.Range(0, missing.Count)];
        var pair = BluePrintBoxDraw.RoomAt(rooms, roomId - 1)!;
        var room = pair.model;
        var q = BluePrintBoxDraw.PartCount(room) + 1;
        var data = room.BluePrint.Data ??= new List<int>();
        int part;
        do
        {
            part = random.Range(1, q);
        }
        while (data.Contains(part));

        BluePrintBoxDraw.AddPart(room, part);
        (pair.view as RoomView)?.getOneBluePrintSignal.Dispatch(part);
        var outcome = new BluePrintBoxOutcome { IsSpecial = true, RoomID = roomId, PartID = part };
        outcome.NewParts.Add(new FoundBluePrintPart(roomId, part));
        opened.Dispatch(outcome);
        return true;
    }
}
