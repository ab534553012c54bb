/*
 * Carries one achievement row. ConfigReader.ReadAllRoomAchievementsData copies the loaded rows
 * into a list once and returns that same list until its Reset, so a change made to a row is seen
 * by later callers.
 */
using Kelvane.Zombie.Model;

namespace Kelvane.Database.Google;

public sealed class AllRoomAchievementsRawData
{
    private int level;
    private string description = "";
    private string displayname = "";
    private BonusType bonustype;
    private float bonusvalue;

    public int Level { get => level; set => level = value; }
    public string Description { get => description; set => description = value; }
    public string Displayname { get => displayname; set => displayname = value; }
    public BonusType BONUSTYPE { get => bonustype; set => bonustype = value; }
    public float Bonusvalue { get => bonusvalue; set => bonusvalue = value; }
}
