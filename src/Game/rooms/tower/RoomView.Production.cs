/*
 * Shows a floor's production: the gas bar, the pending gas and the revenue rate. The setters skip
 * or reuse work when little has changed, so they suit frequent calls. Very fast rooms swap the
 * moving bar for a full, glowing one.
 */
using Kelvane.Zombie.Model;
using Shelter.Engine;

namespace Kelvane.Zombie;

public partial class RoomView
{
    public const string RevenueRateFormat = "TID_ROOMVIEW_REVENUERATE";
    /// <summary>
    /// The float literal widens to slightly more than 0.2, so a loading time of exactly 0.2 as a
    /// double counts as fast.
    /// </summary>
    public const double FastRoomSeconds = 0.2f;
    public const float BarStep = 0.01f;
    public const float FastGlowSeconds = 0.4f;

    public static readonly Color GlowColor = Color.Yellow;

    /// <summary>
    /// Starts at -1 so that a first rate of 0 differs from it and gets its text formatted.
    /// </summary>
    private BigDouble rateShown = new(-1.0);
    private string rateText = "";

    /// <summary>Sets the gas bar, skipping increases of a hundredth or less.</summary>
    public void UpdatePosgressBar(double value)
    {
        // Infinities become the largest finite float before they can reach the bar.
        var v = double.IsPositiveInfinity(value) ? float.MaxValue : double.IsNegativeInfinity(value) ? -float.MaxValue : (float)value;
        var bar = normalUI.gasProgressBar;
        var current = bar.Value;
        // Exactly 0 and 1 are written regardless of the step, and so is any drop. From 0.50, a
        // value of 0.505 is skipped while 0.52 and 0.49 are written.
        if (v == 1f || v == 0f || v - current > BarStep || v < current)
        {
            bar.Value = v;
        }
    }

    /// <summary>Writes the pending gas; the text "0" is ignored and keeps what is shown.</summary>
    public void SetGasProduction(string text)
    {
        if (text == "0")
        {
            return;
        }

        normalUI.lbGasProduction.Text = text;
    }

    /// <summary>Writes the pending gas from <paramref name="text"/> into the label's own buffer; "0" is ignored.</summary>
    public void SetGasProduction(ReadOnlySpan<char> text)
    {
        if (text is "0")
        {
            return;
        }

        normalUI.lbGasProduction.SetText(text);
    }

    /// <summary>
    /// The bar node's own active flag records which look is on, so the glow starts only on the
    /// change to fast and not on each call.
    /// </summary>
    public void ToggleFullRoomProgressBar(double loadingTime)
    {
        var barNode = normalUI.gasProgressBar.Node;
        if (loadingTime < FastRoomSeconds)
        {
            if (barNode.ActiveSelf)
            {
                normalUI.spFullGlow.Node.SetActive(true);
                normalUI.fullGlow.ColorTo(GlowColor, FastGlowSeconds, Ease.Flash);
                normalUI.fullProgressBar.SetActive(true);
                barNode.SetActive(false);
            }
        }
        else if (!barNode.ActiveSelf)
        {
            normalUI.spFullGlow.Node.SetActive(false);
            normalUI.fullProgressBar.SetActive(false);
            barNode.SetActive(true);
        }
    }

    /// <summary>
    /// The text is formatted only when the value changes, but the label is written each time.
    /// </summary>
    public void SetRevenueRate(BigDouble value)
    {
        if (value != rateShown)
        {
            rateShown = value;
            rateText = Localization.Format(RevenueRateFormat, ZombieMath.ConvertToWackyString(value, 2));
        }

        normalUI.lbrevenueRate.Text = rateText;
    }

    public void ShowRateDisPlay(IRoomData room)
    {
        normalUI.lbrevenueRate.Node.SetActive(room.RateDisplay);
        if (room.RateDisplay)
        {
            SetRevenueRate(room.RoomRevenuePerSecond);
        }
    }

    public void OnChangeRevenueRate(IRoomData room) => SetRevenueRate(room.RoomRevenuePerSecond);
}
