/*
 * Drives the slide-in chest panel as a chain of tweens in which each stage starts the next.
 * Opening fills the labels, fades the backdrop in, then slides the lines in; closing runs the
 * stages in reverse. A press for a chest while the panel is open closes it first, and the end of
 * the fade-out opens it again for the new chest. The flags running, apear and openOther carry this
 * state between callbacks. The mediator calls Init before use, publishes the view through
 * ServiceLocator and turns background taps into a close.
 */
using System.Globalization;
using System.Numerics;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// The panel the chest shop's information buttons slide in at that chest's place: how many cards and toolboxes the
/// chest holds and how many rare and legendary cards it guarantees. Presses while it moves are ignored.
/// </summary>
public class ChestInfoView : View
{
    /// <summary>
    /// Opening takes one fade plus one slide, 0.33 + 0.33 = 0.66 s. Switching chests closes and
    /// opens, so about 1.32 s pass before presses count again.
    /// </summary>
    public const float FadeSeconds = 0.33f;
    public const float ButtonSeconds = 0.2f;
    public const float LineSeconds = 0.33f;
    public const float LeftX = -17f;
    public const float RightX = 17f;

    /// <summary>Panel x, background and chest sprites by chest type.</summary>
    public static readonly IReadOnlyDictionary<ChestType, (float X, string Background, string Chest)> Layout =
        new Dictionary<ChestType, (float, string, string)>
        {
            [ChestType.Common] = (-15.9f, "bg_common_blur", "chest_common_blur"),
            [ChestType.Rare] = (0f, "bg_rare_blur", "chest_rare_blur"),
            [ChestType.Legendary] = (15.9f, "bg_legendary_blur", "chest_legendary_blur"),
        };

    public Node totalCard = null!;
    public Node containAtLeast = null!;
    public Node totalBluePrint = null!;
    public Node guaranteeReceive = null!;
    public Node diamondRecive = null!;
    public Label lbTotalCard = null!;
    public Label lbRareCard = null!;
    public Label lbLegendaryCard = null!;
    public Label lbBluePrint = null!;

    /// <summary>The diamonds a rare chest gives, as a range.</summary>
    public Label lbDiamond = null!;
    public Label lbGuaranteeBluePrint = null!;
    public SpriteRenderer blurBG = null!;
    public SpriteRenderer blurIcon = null!;
    public Button? btnCommonInfo;
    public Button? btnRareInfo;
    public Button? btnLegendaryInfo;
    public Button btnBG = null!;

    /// <summary>
    /// The button of the chest the panel was last opened for. Only the opening path of Apear
    /// assigns it, so while one chest closes for another it still names the old button, which the
    /// fade-out must restore.
    /// </summary>
    public Button? btnInfo;
    public bool running;
    /// <summary>
    /// Flips when a slide starts, not when it ends; running covers the time in between.
    /// </summary>
    public bool apear;
    public bool openOther;
    public ChestDataRawData? data;
    public ChestType chestType;

    private Node[] Lines => [totalCard, containAtLeast, totalBluePrint, guaranteeReceive, diamondRecive];

    /// <summary>
    /// Must agree with the sides Init parks the lines on, or a line would leave towards a different
    /// side than it came from.
    /// </summary>
    private static float HiddenX(Node line, ChestInfoView v) =>
        ReferenceEquals(line, v.totalCard) || ReferenceEquals(line, v.totalBluePrint) ? LeftX : RightX;

    /// <summary>
    /// Opens only from the closed state: Apear(true, ...) on an open panel takes the closing
    /// branch, and openOther decides whether it comes back for chestType.
    /// </summary>
    public void Apear(bool apear, ChestType chestType)
    {
        if (running)
        {
            return;
        }

        data = ConfigReader.ReadChestData(chestType);
        this.chestType = chestType;
        if (!apear || this.apear)
        {
            this.apear = false;
            ApearContent(false, chestType);
            return;
        }

        // Runs while the lines are still parked aside, so the texts change out of sight. The
        // closing branch skips it, and the old chest's numbers stay on the lines as they leave.
        InitData();
        this.apear = true;
        if (Layout.TryGetValue(chestType, out var row))
        {
            blurBG.SpriteName = SpriteRegistry.Checked(row.Background);
            blurIcon.SpriteName = SpriteRegistry.Checked(row.Chest);
            btnInfo = InfoButton(chestType);
            Node.LocalPosition = new Vector2(row.X, 0f);
        }

        ApearBackGround(true, chestType);
    }

    private Button? InfoButton(ChestType type) => type switch
    {
        ChestType.Common => btnCommonInfo,
        ChestType.Rare => btnRareInfo,
        _ => btnLegendaryInfo,
    };

    public void ApearBackGround(bool apear, ChestType chestType)
    {
        running = true;
        // A button's 0.2 s scale tween outlives the fade that started it, so a quick re-open would
        // otherwise have two tweens pulling on one scale.
        Tweens.Kill(blurBG);
        Tweens.Kill(blurIcon);
        if (btnInfo != null)
        {
            Tweens.Kill(btnInfo.Node);
        }

        btnBG.Node.SetActive(true);
        if (apear)
        {
            blurIcon.TweenAlpha(1f, FadeSeconds);
            blurBG.TweenAlpha(1f, FadeSeconds).OnComplete(() =>
            {
                running = false;
                if (btnInfo != null)
                {
                    btnInfo.Node.TweenScale(0f, ButtonSeconds).SetEase(Ease.InBack);
                    SetCollider(btnInfo, false);
                }

                // The type is only read when lines slide out, so the value passed here has no
                // effect.
                ApearContent(true, ChestType.Common);
            });
            return;
        }

        blurBG.TweenAlpha(0f, FadeSeconds);
        blurIcon.TweenAlpha(0f, FadeSeconds).OnComplete(() =>
        {
            // Has to be cleared before the Apear call below, which returns at once while running
            // is set.
            running = false;
            btnBG.Node.SetActive(false);
            if (btnInfo != null)
            {
                btnInfo.Node.TweenScale(1f, ButtonSeconds).SetEase(Ease.OutBack);
                SetCollider(btnInfo, true);
            }

            if (openOther)
            {
                Apear(true, chestType);
            }
        });
    }

    /// <summary>
    /// Moves x only; each line keeps the height Init gave it. The lines share one duration and
    /// ease, so the last one's completion stands for them all. The chain therefore relies on
    /// guaranteeReceive's tween finishing even when InitData has hidden that line.
    /// </summary>
    public void ApearContent(bool apear, ChestType chestType)
    {
        running = true;
        foreach (var line in Lines)
        {
            Tweens.Kill(line);
            var x = apear ? 0f : HiddenX(line, this);
            var move = line.TweenLocalMove(new Vector2(x, line.LocalPosition.Y), LineSeconds).SetEase(apear ? Ease.OutBack : Ease.InBack);
            if (ReferenceEquals(line, guaranteeReceive))
            {
                move.OnComplete(() =>
                {
                    running = false;
                    if (!apear)
                    {
                        ApearBackGround(false, chestType);
                    }
                });
            }
        }
    }

    /// <summary>
    /// Reads data and chestType, so Apear sets both first. With null data the labels and visible
    /// lines stay as they were.
    /// </summary>
    public void InitData()
    {
        if (data == null)
        {
            return;
        }

        var extra = data.CHESTTYPE != ChestType.Common ? 1 : 0;
        // The most toolboxes leave the fewest cards, so Maxblueprint gives the low end. With
        // Totalitem 20, toolboxes 2 to 4 and extra 1, the text is "15-17".
        lbTotalCard.Text = N(data.Totalitem - data.Maxblueprint - extra) + "-" + N(data.Totalitem - data.Minblueprint - extra);
        lbBluePrint.Text = N(data.Minblueprint) + "-" + N(data.Maxblueprint);
        var (fewest, most) = OpenChestCommand.DiamondRange(data);
        lbDiamond.Text = fewest == most ? N(most) : N(fewest) + "-" + N(most);
        lbLegendaryCard.Text = N(data.Legendarycards) + "-" + N(data.Legendarycards + 1);
        lbRareCard.Text = N(data.Rarecards) + "-" + N(data.Rarecards + 1);
        // The label's parent is the row that also holds the caption, so hiding it removes both.
        // The common case leaves it alone because containAtLeast, which contains it, is hidden.
        var legendaryLine = lbLegendaryCard.Node.Parent ?? lbLegendaryCard.Node;
        switch (chestType)
        {
            case ChestType.Common:
                containAtLeast.SetActive(false);
                guaranteeReceive.SetActive(false);
                diamondRecive.SetActive(false);
                break;
            case ChestType.Rare:
                containAtLeast.SetActive(true);
                diamondRecive.SetActive(true);
                guaranteeReceive.SetActive(false);
                legendaryLine.SetActive(false);
                break;
            default:
                containAtLeast.SetActive(true);
                guaranteeReceive.SetActive(true);
                legendaryLine.SetActive(true);
                diamondRecive.SetActive(false);
                break;
        }

        Debugger.Log("Chest information: " + chestType);
    }

    /// <summary>The hidden rest state.</summary>
    public void Init()
    {
        // The x values park the lines out of view; the y values are the heights they keep when
        // shown.
        totalCard.LocalPosition = new Vector2(LeftX, 7.9f);
        containAtLeast.LocalPosition = new Vector2(RightX, 0f);
        totalBluePrint.LocalPosition = new Vector2(LeftX, -2.3f);
        diamondRecive.LocalPosition = new Vector2(RightX, -7f);
        guaranteeReceive.LocalPosition = new Vector2(RightX, 0f);
        Tweens.Kill(blurBG);
        Tweens.Kill(blurIcon);
        blurBG.Color = blurBG.Color.WithAlpha(0f);
        blurIcon.Color = blurIcon.Color.WithAlpha(0f);
        btnBG.Node.SetActive(false);
        running = false;
        apear = false;
        openOther = false;
    }

    /// <summary>
    /// Disabling can cut the chain at any stage, so what its callbacks would have restored is put
    /// back here: the button's hit area and scale. The line tweens are killed before Init, which
    /// stops only the two blur fades, so none moves a line off its parked place.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        if (btnInfo != null)
        {
            SetCollider(btnInfo, true);
            Tweens.Kill(btnInfo.Node);
            btnInfo.Node.LocalScale = Vector2.One;
        }

        foreach (var line in Lines)
        {
            Tweens.Kill(line);
        }

        Init();
    }

    /// <summary>
    /// Switches the button's HitArea along with its scaling; a button without one is left
    /// unchanged.
    /// </summary>
    public static void SetCollider(Button button, bool on)
    {
        if (button.Node.GetComponent<HitArea>() is { } hit)
        {
            hit.Enabled = on;
        }
    }

    /// <summary>
    /// What a chest cell's information button does: re-open for another chest when shown, and open for this chest.
    /// The type follows the cell's description ("Common", "Rare", else legendary).
    /// </summary>
    public void OnInfoButton(ChestType type, Button? button)
    {
        // A null button keeps the one stored earlier for that chest.
        switch (type)
        {
            case ChestType.Common:
                btnCommonInfo = button ?? btnCommonInfo;
                break;
            case ChestType.Rare:
                btnRareInfo = button ?? btnRareInfo;
                break;
            default:
                btnLegendaryInfo = button ?? btnLegendaryInfo;
                break;
        }

        // Read before Apear, which clears apear when it starts closing. With the common chest
        // open, a press on rare sets this to true, and the fade-out then calls Apear(true, Rare).
        openOther = apear;
        // Only a press that Apear will accept turns the hit area off; an ignored press would leave
        // the button dead, with no closing step to revive it.
        if (!running && button != null)
        {
            SetCollider(button, false);
        }

        Apear(true, type);
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Publishes the chest information panel and hides it on a background tap.</summary>
public class ChestInfoMediator : Mediator
{
    [Inject] public ChestInfoView view { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(view.btnBG, OnBGClick);
        ServiceLocator.Set(view);
        // Unsets the locator only while it still holds this view, so a panel published later keeps
        // its registration.
        ReleaseOnRemove(() =>
        {
            if (ServiceLocator.IsSet<ChestInfoView>() && ReferenceEquals(ServiceLocator.Get<ChestInfoView>(), view))
            {
                ServiceLocator.Unset<ChestInfoView>();
            }
        });
        view.Init();
    }

    /// <summary>
    /// Without the apear check, a tap during the fade-out's wait or on a closed panel could start
    /// another close. Clearing openOther makes the fade-out end closed, so the Common passed here
    /// never re-opens anything.
    /// </summary>
    public void OnBGClick()
    {
        if (!view.apear)
        {
            return;
        }

        view.openOther = false;
        view.Apear(false, ChestType.Common);
    }
}
