/*
 * Switches the congratulation page between its new-part, duplicate and open-all states by toggling
 * shared nodes, one caption and a pair of icons. ShowDuplicated and ShowOpenAll pick the state,
 * while InitDuplicatedPart only writes labels and makes nothing visible, so a caller needs both.
 * PartViewFor chooses a room picture by slot count, and HideAllPartViews clears the four
 * candidates. A separate small component sets the message of the double-profit effect.
 */
using System.Globalization;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>
/// The toolbox popup's congratulation page after a box: the new part on its room's picture, the duplicate's
/// payout, or the open-all summary.
/// </summary>
public class CongratView : Component
{
    public const string AwesomeKey = "TID_TEXT_AWESOME";
    public const string OkKey = "TID_BTN_OK";
    public const string TotalPartKey = "TID_BLUEPRINT_14";
    public const string TotalDuplicateKey = "TID_BLUEPRINT_13";

    /// <summary>
    /// The nodes and labels here are assigned from outside; the methods use them without null
    /// checks, so the page must be wired before any of them is called.
    /// </summary>
    public Node bluePrintFull = null!;
    public BluePrintPartView partThree = null!;
    public BluePrintPartView partFour = null!;
    public BluePrintPartView partSix = null!;
    public BluePrintPartView partEight = null!;
    public Node bluePrintPartSlot = null!;
    public Label lbPartInfo = null!;
    public Label lbDuplicatedGas = null!;
    public Label lbDuplicatedDiamond = null!;
    public Node DuplicatedObj = null!;
    public Node NewPartObj = null!;
    public Node OpenAll = null!;
    public Node awesomeIcon = null!;
    public Node okIcon = null!;
    public Label awesomeText = null!;
    public Label lbtotalDuplicateGas = null!;
    public Label lbtotalDuplicateDiamond = null!;
    public Label lbtotalPart = null!;
    public Label lbtotalDuplicatePart = null!;

    /// <summary>True: the duplicate's payout; false: the new part.</summary>
    public void ShowDuplicated(bool show)
    {
        // This branch leaves OpenAll and bluePrintFull as they stand. Only the new-part branch
        // below turns the summary off and the picture back on after ShowOpenAll.
        if (show)
        {
            NewPartObj.SetActive(false);
            DuplicatedObj.SetActive(true);
            awesomeText.Text = Localization.Get(OkKey);
            awesomeIcon.SetActive(false);
            okIcon.SetActive(true);
            return;
        }

        OpenAll.SetActive(false);
        bluePrintFull.SetActive(true);
        awesomeText.Text = Localization.Get(AwesomeKey);
        awesomeIcon.SetActive(true);
        NewPartObj.SetActive(true);
        DuplicatedObj.SetActive(false);
        okIcon.SetActive(false);
    }

    public void ShowOpenAll()
    {
        NewPartObj.SetActive(false);
        DuplicatedObj.SetActive(false);
        OpenAll.SetActive(true);
        bluePrintFull.SetActive(false);
        awesomeText.Text = Localization.Get(OkKey);
        awesomeIcon.SetActive(false);
        okIcon.SetActive(true);
    }

    /// <summary>
    /// Fills the single-duplicate labels and the open-all totals in one go, so either page can be
    /// shown afterwards. The gas amount arrives already formatted and only gets a plus sign.
    /// </summary>
    public void InitDuplicatedPart(int diamond, string gas, int part)
    {
        var d = diamond.ToString(CultureInfo.InvariantCulture);
        lbDuplicatedDiamond.Text = "+" + d;
        lbDuplicatedGas.Text = "+" + gas;
        lbtotalDuplicateDiamond.Text = d;
        lbtotalDuplicateGas.Text = gas;
        lbtotalPart.Text = Localization.Format(TotalPartKey, part);
        // The duplicate count is derived from the payout at two diamonds each: 10 diamonds reads
        // as 5 duplicates. Integer division drops an odd remainder, so a different payout per
        // duplicate needs a change here too.
        lbtotalDuplicatePart.Text = Localization.Format(TotalDuplicateKey, diamond / 2);
    }

    /// <summary>The picture that fits the room's blueprint size: three parts for rooms 1 to 9 (0), else 4, 6 or 8.</summary>
    public BluePrintPartView? PartViewFor(int blueprintNumber) => blueprintNumber switch
    {
        0 or 3 => partThree,
        4 => partFour,
        6 => partSix,
        8 => partEight,
        _ => null,
    };

    /// <summary>
    /// Meant to run before one picture is activated, since PartViewFor only returns a view and
    /// hides none of the others.
    /// </summary>
    public void HideAllPartViews()
    {
        partThree.Node.SetActive(false);
        partFour.Node.SetActive(false);
        partSix.Node.SetActive(false);
        partEight.Node.SetActive(false);
    }
}

/// <summary>The double-profit effect shown on a room's picture after an upgrade or a blueprint build.</summary>
public class FXBluePrintDoubleProfit : Component
{
    public const string Template = "Prefabs/BluePrint/FX_BluePrint_DoubleProfit";

    public Label lbMessage = null!;

    public void ChangeMessage(string message) => lbMessage.Text = message;
}
