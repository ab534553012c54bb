using Kelvane.Zombie.Model;

namespace Kelvane.Zombie;

/// <summary>
/// The two draws of a blueprint box: a room from the cumulative room thresholds of the built count's row, then a
/// part from that room's cumulative part thresholds. Neither draw can come up empty: the room draw is spread over
/// the rooms a box may give (the built ones and the next one to build) and the part walk gives its last part to
/// whatever a last threshold below 1 leaves over, so no toolbox is spent for nothing.
/// </summary>
public static class BluePrintBoxDraw
{
    public const int FirstRowBuiltCount = 9;
    public const int SmallBluePrintParts = 3;
    public const int FirstBigBluePrintRoomId = 10;

    /// <summary>The row of <paramref name="table"/> that serves a player with <paramref name="built"/> rooms built, or null without rows.</summary>
    public static List<float>? RowFor(BluePrintDropRate table, int built)
    {
        var rows = table.dropRate;
        if (rows == null || rows.Count == 0)
        {
            return null;
        }

        var k = built - FirstRowBuiltCount;
        return built >= FirstRowBuiltCount && built <= 14 && k < rows.Count ? rows[k] : rows[^1];
    }

    /// <summary>
    /// The 0-based index of the drawn room for a uniform <paramref name="r"/> in [0, 1): the widths of the rooms up to
    /// index <paramref name="built"/> (the next room to build) are scaled to fill the whole range.
    /// </summary>
    public static int DrawRoomIndex(List<float>? row, int built, int roomCount, float r)
    {
        var top = Math.Min(built, roomCount - 1);
        if (row != null)
        {
            top = Math.Min(top, row.Count - 1);
        }

        if (top < 0)
        {
            return -1;
        }

        if (row == null || row.Count == 0 || !(row[top] > 0f))
        {
            // No usable widths: every allowed room alike.
            return Math.Min(top, (int)(r * (top + 1)));
        }

        var scaled = r * row[top];
        var prev = 0f;
        var lastWide = -1;
        for (var i = 0; i <= top; i++)
        {
            var entry = row[i];
            if (entry > prev)
            {
                lastWide = i;
            }

            if (prev <= scaled && scaled < entry)
            {
                return i;
            }

            if (entry > prev)
            {
                prev = entry;
            }
        }

        return lastWide >= 0 ? lastWide : top;
    }

    /// <summary>The drawn part number (1-based) for a uniform <paramref name="s"/> in [0, 1).</summary>
    public static int DrawPart(List<float>? cumulative, int partCount, float s)
    {
        if (partCount <= 0)
        {
            return 0;
        }

        if (cumulative == null || cumulative.Count == 0)
        {
            return Math.Min(partCount, 1 + (int)(s * partCount));
        }

        var count = Math.Min(cumulative.Count, partCount);
        var prev = 0f;
        for (var j = 0; j < count; j++)
        {
            var entry = cumulative[j];
            if (prev <= s && s < entry)
            {
                return j + 1;
            }

            prev = entry;
        }

        return count;
    }

    /// <summary>The parts of a room's blueprint: 3 below room 10, else its unlock condition's count.</summary>
    public static int PartCount(IRoomData room) =>
        room.Info.ID < FirstBigBluePrintRoomId ? SmallBluePrintParts : room.UnlockCondition.BlueprintNumber;

    /// <summary>True when the room holds every part of its blueprint.</summary>
    public static bool IsComplete(IRoomData room)
    {
        var count = PartCount(room);
        return count > 0 && room.BluePrint.TotalBluePrint >= count;
    }

    /// <summary>Adds a part new to the room; a room 10 to 15 whose set is now complete becomes buildable for good.</summary>
    public static void AddPart(IRoomData room, int part)
    {
        room.BluePrint.Data ??= new List<int>();
        room.BluePrint.Data.Add(part);
        if (!room.IsAbleToBuildWithBluePrint && room.Info.ID >= FirstBigBluePrintRoomId
            && room.BluePrint.TotalBluePrint >= room.UnlockCondition.BlueprintNumber)
        {
            room.IsAbleToBuildWithBluePrint = true;
        }
    }

    /// <summary>The room at list index <paramref name="index"/> when its ID matches, else the room with ID index + 1.</summary>
    public static RoomViewModel? RoomAt(RoomViewModelCollection rooms, int index)
    {
        if (index >= 0 && index < rooms.Count && rooms[index].model.Info.ID == index + 1)
        {
            return rooms[index];
        }

        for (var i = 0; i < rooms.Count; i++)
        {
            if (rooms[i].model.Info.ID == index + 1)
            {
                return rooms[i];
            }
        }

        return null;
    }

    /// <summary>
    /// Fills <paramref name="ids"/> with the IDs of the rooms up to the one above the highest built whose blueprint
    /// still lacks parts, in room order; true when there is one.
    /// </summary>
    public static bool RoomsMissingParts(RoomViewModelCollection rooms, int built, List<int> ids)
    {
        ids.Clear();
        for (var i = 0; i < rooms.Count; i++)
        {
            var room = rooms[i].model;
            if (room.Info.ID <= built + 1 && PartCount(room) > 0 && !IsComplete(room))
            {
                ids.Add(room.Info.ID);
            }
        }

        return ids.Count > 0;
    }
}
