/*
 * Lists what one season pays out in one league, as seventeen pairs of a reward string and an int
 * amount. Ten pairs are for waves 10 to 100 in steps of ten, and seven are for end-of-season rank
 * bands. Each pair is its own set of named properties, not a list, so a reader has to pick the
 * property for its wave or band by name. Seasonname and League together tell which payout the row
 * describes, and nothing here stops two rows from carrying the same pair.
 */
namespace Kelvane.Database.Google;

public sealed class SeasonBattleRewardRawData
{
    private string seasonname = "";
    private int league;
    /// <summary>
    /// A reward and its amount are separate fields that nothing keeps in step, so set and read them
    /// together: wave 30, for example, uses rewardwave30 with rewardwave30amount. Until set, a pair
    /// is a non-null string and an amount of 0.
    /// </summary>
    private string rewardwave10 = "";
    private int rewardwave10amount;
    private string rewardwave20 = "";
    private int rewardwave20amount;
    private string rewardwave30 = "";
    private int rewardwave30amount;
    private string rewardwave40 = "";
    private int rewardwave40amount;
    private string rewardwave50 = "";
    private int rewardwave50amount;
    private string rewardwave60 = "";
    private int rewardwave60amount;
    private string rewardwave70 = "";
    private int rewardwave70amount;
    private string rewardwave80 = "";
    private int rewardwave80amount;
    private string rewardwave90 = "";
    private int rewardwave90amount;
    private string rewardwave100 = "";
    private int rewardwave100amount;
    /// <summary>
    /// From here the numbers in the names are rank bounds, no longer waves: rank 750, for example,
    /// falls in the band named 501to2000. The bounds exist only in the names, so moving one means
    /// renaming the field, its amount and both properties, along with their callers.
    /// </summary>
    private string endofseasonrewards1to10 = "";
    private int endofseasonrewards1to10amount;
    private string endofseasonrewards10to50 = "";
    private int endofseasonrewards10to50amount;
    private string endofseasonrewards51to100 = "";
    private int endofseasonrewards51to100amount;
    private string endofseasonrewards101to500 = "";
    private int endofseasonrewards101to500amount;
    private string endofseasonrewards501to2000 = "";
    private int endofseasonrewards501to2000amount;
    private string endofseasonrewards2001to10000 = "";
    private int endofseasonrewards2001to10000amount;
    /// <summary>
    /// The last band is named by its lower bound alone, with no upper one, unlike the six before
    /// it.
    /// </summary>
    private string endofseasonrewards10001 = "";
    private int endofseasonrewards10001amount;

    public string Seasonname { get => seasonname; set => seasonname = value; }
    public int League { get => league; set => league = value; }
    /// <summary>
    /// Wave properties go up in tens, so a wave such as 25 has no property of its own; which reward
    /// applies to it, if any, is for the caller to decide.
    /// </summary>
    public string Rewardwave10 { get => rewardwave10; set => rewardwave10 = value; }
    public int Rewardwave10amount { get => rewardwave10amount; set => rewardwave10amount = value; }
    public string Rewardwave20 { get => rewardwave20; set => rewardwave20 = value; }
    public int Rewardwave20amount { get => rewardwave20amount; set => rewardwave20amount = value; }
    public string Rewardwave30 { get => rewardwave30; set => rewardwave30 = value; }
    public int Rewardwave30amount { get => rewardwave30amount; set => rewardwave30amount = value; }
    public string Rewardwave40 { get => rewardwave40; set => rewardwave40 = value; }
    public int Rewardwave40amount { get => rewardwave40amount; set => rewardwave40amount = value; }
    public string Rewardwave50 { get => rewardwave50; set => rewardwave50 = value; }
    public int Rewardwave50amount { get => rewardwave50amount; set => rewardwave50amount = value; }
    public string Rewardwave60 { get => rewardwave60; set => rewardwave60 = value; }
    public int Rewardwave60amount { get => rewardwave60amount; set => rewardwave60amount = value; }
    public string Rewardwave70 { get => rewardwave70; set => rewardwave70 = value; }
    public int Rewardwave70amount { get => rewardwave70amount; set => rewardwave70amount = value; }
    public string Rewardwave80 { get => rewardwave80; set => rewardwave80 = value; }
    public int Rewardwave80amount { get => rewardwave80amount; set => rewardwave80amount = value; }
    public string Rewardwave90 { get => rewardwave90; set => rewardwave90 = value; }
    public int Rewardwave90amount { get => rewardwave90amount; set => rewardwave90amount = value; }
    public string Rewardwave100 { get => rewardwave100; set => rewardwave100 = value; }
    public int Rewardwave100amount { get => rewardwave100amount; set => rewardwave100amount = value; }
    /// <summary>
    /// A new band needs a string and an int property here, plus a branch in whatever code chooses
    /// between bands, because there is no collection to loop over.
    /// </summary>
    public string Endofseasonrewards1to10 { get => endofseasonrewards1to10; set => endofseasonrewards1to10 = value; }
    public int Endofseasonrewards1to10amount { get => endofseasonrewards1to10amount; set => endofseasonrewards1to10amount = value; }
    public string Endofseasonrewards10to50 { get => endofseasonrewards10to50; set => endofseasonrewards10to50 = value; }
    public int Endofseasonrewards10to50amount { get => endofseasonrewards10to50amount; set => endofseasonrewards10to50amount = value; }
    public string Endofseasonrewards51to100 { get => endofseasonrewards51to100; set => endofseasonrewards51to100 = value; }
    public int Endofseasonrewards51to100amount { get => endofseasonrewards51to100amount; set => endofseasonrewards51to100amount = value; }
    public string Endofseasonrewards101to500 { get => endofseasonrewards101to500; set => endofseasonrewards101to500 = value; }
    public int Endofseasonrewards101to500amount { get => endofseasonrewards101to500amount; set => endofseasonrewards101to500amount = value; }
    public string Endofseasonrewards501to2000 { get => endofseasonrewards501to2000; set => endofseasonrewards501to2000 = value; }
    public int Endofseasonrewards501to2000amount { get => endofseasonrewards501to2000amount; set => endofseasonrewards501to2000amount = value; }
    public string Endofseasonrewards2001to10000 { get => endofseasonrewards2001to10000; set => endofseasonrewards2001to10000 = value; }
    public int Endofseasonrewards2001to10000amount { get => endofseasonrewards2001to10000amount; set => endofseasonrewards2001to10000amount = value; }
    public string Endofseasonrewards10001 { get => endofseasonrewards10001; set => endofseasonrewards10001 = value; }
    public int Endofseasonrewards10001amount { get => endofseasonrewards10001amount; set => endofseasonrewards10001amount = value; }
}
