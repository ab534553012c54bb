/*
 * Carries the reward of one season wave, made by ConfigReader.ConvertReward, which fills one kind
 * only: "RareChest" with 2 sets Rarechest to 2 and leaves the others at 0 or empty.
 */
namespace Kelvane.Database.Google;

public sealed class DirectWaveRewardsRawData
{
    private int wave;
    private int diamonds;
    private int commonchest;
    private int rarechest;
    private int legendarychest;
    /// <summary>
    /// Takes any reward name outside the four fixed ones, so a mistyped "Diamond" ends up here as a
    /// card id.
    /// </summary>
    private string specificcardid = "";
    private int specificcardammount;

    public int Wave { get => wave; set => wave = value; }
    public int Diamonds { get => diamonds; set => diamonds = value; }
    public int Commonchest { get => commonchest; set => commonchest = value; }
    public int Rarechest { get => rarechest; set => rarechest = value; }
    public int Legendarychest { get => legendarychest; set => legendarychest = value; }
    public string Specificcardid { get => specificcardid; set => specificcardid = value; }
    public int Specificcardammount { get => specificcardammount; set => specificcardammount = value; }
}
