using System.Numerics;
using Kelvane.Big;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie.UI;

/// <summary>The top HUD: level with its progress bar, gas, survivors and diamonds.</summary>
public class PlayerInfoView : View
{
    public const float PunchAmount = 0.08f;
    public const float PunchSeconds = 1f;
    public const int PunchVibrato = 6;
    public const float PunchElasticity = 0.4f;
    public const float GasShownX = 38f;
    public const float SurvivorShownY = -55f;
    public const float DiamondShownY = -51f;

    public Label lbGas = null!;
    public Label lbSurvivor = null!;
    public ProgressBar levelProgressBar = null!;
    public Label lbLevel = null!;
    public Label lbDiamond = null!;
    public Node smallDiamonIcon = null!;
    public Node smallSurvivorIcon = null!;
    public Button btnPlayerInfo = null!;

    public Node GasGroup => lbGas.Node.Parent!;

    public Node SurvivorGroup => lbSurvivor.Node.Parent!;

    public Node DiamondGroup => lbDiamond.Node.Parent!;

    public void SetGas(string value) => SetAndPunch(lbGas, string.IsNullOrEmpty(value) ? "0" : value);

    /// <summary>Shows the gas total from the label's own buffer: a change of the total builds no string.</summary>
    public void SetGas(BigDouble amount)
    {
        Span<char> text = stackalloc char[AmountTexts.MaxLength];
        var length = AmountTexts.Write(amount, text);
        if (length <= 0)
        {
            SetGas(ZombieMath.ConvertToWackyString(amount, AmountTexts.Precision));
            return;
        }

        lbGas.SetText(text[..length]);
        Punch(lbGas);
    }

    public void SetSurvivor(string value) => SetAndPunch(lbSurvivor, string.IsNullOrEmpty(value) ? "0" : value);

    public void SetDiamond(string value) =>
        SetAndPunch(lbDiamond, string.IsNullOrEmpty(value) || value == "0.0" ? "0" : value);

    public void SetLevel(string level) => SetAndPunch(lbLevel, level);

    public void SetProgressBar(float value) => levelProgressBar.Value = value;

    public void ShowGasButton() => GasGroup.TweenLocalMove(new Vector2(GasShownX, GasGroup.LocalPosition.Y), 0.6f).SetEase(Ease.OutSine);

    public void ShowSurvivorButton() =>
        SurvivorGroup.TweenLocalMove(new Vector2(SurvivorGroup.LocalPosition.X, SurvivorShownY), 0.5f).SetEase(Ease.OutSine);

    public void ShowDiamondButton() =>
        DiamondGroup.TweenLocalMove(new Vector2(DiamondGroup.LocalPosition.X, DiamondShownY), 0.6f).SetEase(Ease.OutSine);

    public void ShowInfoButton() => btnPlayerInfo.Node.SetActive(true);

    /// <summary>Shows or hides the small extras of the counters and the player-information button.</summary>
    public void ShowExtras(bool show)
    {
        smallDiamonIcon.SetActive(show);
        smallSurvivorIcon.SetActive(show);
        btnPlayerInfo.Node.SetActive(show);
    }

    // A list, not a dictionary: hashing a node would give it a hash code, which shifts the default hash codes of
    // everything made after it and with them the order of the game's hash sets.
    private readonly List<CounterPunch> punches = new();

    private void SetAndPunch(Label label, string text)
    {
        label.Text = text;
        Punch(label);
    }

    private void Punch(Label label)
    {
        var node = label.Node;
        CounterPunch? punch = null;
        foreach (var kept in punches)
        {
            if (ReferenceEquals(kept.Node, node))
            {
                punch = kept;
                break;
            }
        }

        if (punch == null)
        {
            punches.Add(punch = new CounterPunch(node));
        }

        punch.Play();
    }

    // A counter's punch is one tween replayed on every change, so changing an amount makes no new tween.
    private sealed class CounterPunch
    {
        private readonly Node node;
        private readonly Action rest;
        private Tween? tween;

        public CounterPunch(Node node)
        {
            this.node = node;
            rest = () => node.LocalScale = Vector2.One;
        }

        public Node Node => node;

        public void Play()
        {
            node.LocalScale = Vector2.One;
            Tweens.Kill(node);
            if (tween == null || !Tweens.Replay(tween))
            {
                tween = node.TweenPunchScale(new Vector2(PunchAmount), PunchSeconds, PunchVibrato, PunchElasticity).OnComplete(rest);
            }
        }
    }
}
