using System.Numerics;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>
/// Builds moving on into the main scene: the bottom bar's button, the preparation and finish popups, the car
/// beside the tower and the drive's three-layer landscape.
/// </summary>
public static class MovingOnLayout
{
    public const string SlotPath = "BottomAnchor/BottomBar/Buttons/MovingOn";
    public const string SceneryName = "MovingOnScenery";

    /// <summary>Tile width of the landscape; the house layer's tiles are this far apart.</summary>
    public const float TileWidth = 40f;

    /// <summary>Where the drive's landscape stands: a little above the tower's own ground, level with the car's wheels.</summary>
    public const float GroundLineY = -35f;

    /// <summary>The car's parent sits right of centre so that every stop of its drives (6, -20, -37) is on screen.</summary>
    public const float CarRootX = 12f;

    /// <summary>The car's wheel; its body's pictures ("image_car_noWheel", "image_carEmpty_noWheel") have none.</summary>
    public const string CarWheelSprite = "image_car_wheel";

    // The wheel arches of the car's 16 x 8 picture: centres at 22 % and 80 % of its width, on its bottom edge.
    private const float CarWheelY = -2.9f;
    private const float CarWheelSize = 3.6f;
    private static readonly float[] CarWheelX = { -4.5f, 4.8f };

    private static readonly Color Gold = Color.FromHex("#ffd166");

    /// <summary>Amounts on the light popup paper; the bright gold is kept for the dark banner over the car.</summary>
    private static readonly Color Amber = Color.FromHex("#b86a00");

    public static void Build(Node root)
    {
        MovingOnDevSteps.RegisterAll();
        BuildScenery(root);
        var ui = root.Find(ShellLayout.UiRootName);
        if (ui == null)
        {
            return;
        }

        if (ui.Find(SlotPath) is { } slot)
        {
            slot.AddComponent(new GoView { btnGO = slot.GetComponent<Button>()! });
        }

        if (ui.Find("PopupPanel") is { } popups)
        {
            BuildPreparation(popups);
            BuildFinished(popups);
        }
    }

    private static void BuildPreparation(Node popups)
    {
        const SortingLayer L = SortingLayer.Popup;
        var popup = ShellLayout.PopupFrame(popups, "MovingOnPreperationPopup", 48f, 46f, "");
        var header = Text(Child(popup, "Header", 0f, 21.8f), "", 3.2f, TextLight, L, 3);
        var move = Child(popup, "MoveContent", 0f, 6f);
        Sprite(Child(move, "Survivor", -8f, 0f), IconName.Survivor, 7f, 7f, L, 2);
        var total = Text(Child(move, "Total", 2f, 0f), "", 4f, Amber, L, 3);
        var chest = Sprite(Child(move, "Chest", 14f, 0f), IconName.rareChest, 8f, 8f, L, 2);
        var notMove = Child(popup, "NotMoveContent", 0f, 6f);
        Sprite(Child(notMove, "Car", 0f, 0f), IconName.CarEmpty, 14f, 7f, L, 2);
        var description = Text(Child(popup, "Description", 0f, -2.6f), "", 2f, TextDark, L, 2, TextAlignment.Center, 42f);
        var letGo = Child(popup, "LetGo", 0f, -15f);
        // The ready or minimum-gas line belongs to the start row, so it goes away while the wait stands.
        var minimum = Text(Child(letGo, "MinimumGas", 0f, 8f), "", 2f, TextDark, L, 2, TextAlignment.Center, 42f);
        var go = Button(Child(letGo, "GoButton"), UiSprites.ButtonGreen, 18f, 6f, L, 3);
        var caption = Text(Child(go.Node, "Caption"), "", 2.8f, TextLight, L, 4);
        var wait = Child(popup, "Wait", 0f, -15f);
        // The time left sits above the video button so a long count-down never runs into it.
        var countDown = Text(Child(wait, "CountDown", 0f, 7.5f), "", 2.6f, TextDark, L, 3);
        var watch = Button(Child(wait, "WatchAd", 0f, 0f), UiSprites.ButtonBlue, 18f, 6f, L, 3, Localization.Get("TID_BUTTON_WATCH_VIDEO"), 2.2f);
        wait.SetActive(false);
        ShellLayout.CloseButton(popup, 22.4f, 21.4f);
        popup.AddComponent(new MovingOnPreperationPopupView
        {
            btnGoToNextState = go,
            lbTotalSurvivor = total,
            lbLetGoBtn = caption,
            lbTextDescription = description,
            lbTextHeader = header,
            lbMinimumGas = minimum,
            letGo = letGo,
            wait = wait,
            lbGoNowCountDown = countDown,
            btnWatchAd = watch,
            moveContent = move,
            notMoveContent = notMove,
            rewardChest = chest,
        });
    }

    private static void BuildFinished(Node popups)
    {
        const SortingLayer L = SortingLayer.Popup;
        var popup = ShellLayout.PopupFrame(popups, "MovingOnFinishedPopup", 48f, 40f, Localization.Get("TID_MOVINGON_7"));
        Sprite(Child(popup, "Survivor", 0f, 9f), IconName.Survivor, 8f, 8f, L, 2);
        var total = Text(Child(popup, "Total", 0f, 2f), "", 3.4f, Amber, L, 3);
        var previous = Text(Child(popup, "PreviousBonus", 0f, -3.6f), "", 2.4f, TextDark, L, 3);
        var line = Sprite(Child(popup, "MiddleLine", 0f, -3.6f), UiSprites.White, 1f, 0.2f, L, 4);
        line.Color = Color.FromHex("#c0392b");
        var bonus = Text(Child(popup, "Bonus", 0f, -8f), "", 2.8f, Amber, L, 3);
        var awesome = Button(Child(popup, "Awesome", 0f, -14.6f), UiSprites.ButtonGreen, 18f, 6f, L, 3, Localization.Get("TID_BTN_AWESOME"), 2.8f);
        popup.AddComponent(new MovingOnFinishedPopupView
        {
            lbTotalSurvivors = total,
            lbTotalSurvivorsBonus = bonus,
            btnAwesome = awesome,
            lbPreviousSurvivorBonus = previous,
            middleLine = line,
        });
    }

    private static void BuildScenery(Node root)
    {
        var scenery = new Node(SceneryName);
        scenery.SetParent(root);
        scenery.AddComponent<ParalaxScrollManager>();
        // Far hills, near trees, and the road layer that brings the next house; all stand on the drive's ground line,
        // behind the tower, whose own ground covers them until it leaves.
        var manager = scenery.GetComponent<ParalaxScrollManager>()!;
        manager.backdrop = BuildBackdrop(scenery);
        Layer(scenery, "FarLayer", GroundLineY + 7f, 3f, Color.FromHex("#3d5a73"), 30f, 14f, order: -30, special: false);
        Layer(scenery, "NearLayer", GroundLineY + 4f, 6f, Color.FromHex("#2f4f3a"), 24f, 8f, order: -25, special: false);
        Layer(scenery, "HouseLayer", GroundLineY + 7f, 10f, Color.FromHex("#6b4a2f"), 16f, 14f, order: -20, special: true);

        var carRoot = Child(scenery, "CarRoot", CarRootX, -30f);
        var car = Child(carRoot, "Car", -60f, -0.9f);
        car.Tag = RoomMediator.MovingOnCarTag;
        var body = Sprite(Child(car, "Body"), IconName.CarEmpty, 16f, 8f, SortingLayer.Car, 2);
        // The body's picture has no wheels; these sit in its wheel arches.
        foreach (var x in CarWheelX)
        {
            Sprite(Child(car, "Wheel", x, CarWheelY), CarWheelSprite, CarWheelSize, CarWheelSize, SortingLayer.Car, 3);
        }

        var wheels = Child(car, "Wheels", 0f, -3.4f);
        Sprite(wheels, UiSprites.Glow, 14f, 2f, SortingLayer.Car, 1);
        var fx = Child(car, "CarFX", 9f, -2f);
        Sprite(fx, UiSprites.Glow, 5f, 3f, SortingLayer.Car, 1);
        fx.SetActive(false);
        var notify = Child(carRoot, "SurvivorNotify", 0f, 12f);
        Sprite(notify, UiSprites.Banner, 18f, 5f, SortingLayer.Car, 5);
        var number = Text(Child(notify, "Number"), "", 3f, Gold, SortingLayer.Car, 6);
        var notifyClips = notify.AddComponent<ClipAnimation>();
        // The counter's panel pops in when the count starts and shrinks away after it; hidden until then.
        notifyClips.OnPlay = clip =>
        {
            Tweens.Kill(notify);
            if (clip == RestartMovingOnElementView.PopupClip)
            {
                notify.SetActive(true);
                notify.LocalScale = new Vector2(0.2f, 0.2f);
                notify.TweenScale(Vector2.One, 0.35f).SetEase(Ease.OutBack);
            }
            else if (clip == RestartMovingOnElementView.DisableClip)
            {
                notify.TweenScale(new Vector2(0.2f, 0.2f), 0.25f).SetEase(Ease.InBack).OnComplete(() => notify.SetActive(false));
            }
        };
        notify.SetActive(false);
        carRoot.AddComponent(new RestartMovingOnElementView
        {
            car = car,
            carIcon = body,
            survivorNotify = notifyClips,
            survivorIncreseNumber = number,
            wheelEffect = wheels,
            carFX = fx,
        });
    }

    /// <summary>
    /// The ground the car drives on once the tower has gone: dirt and a kerb, one unit wide and fitted to the screen
    /// width at its first showing (the fit scales evenly, so the heights are given per unit of width).
    /// </summary>
    private static Node BuildBackdrop(Node scenery)
    {
        var backdrop = Child(scenery, "DriveBackdrop");
        var fit = backdrop.AddComponent<UIStrecthFitScreen>();
        var width = RoomTowerLayout.ViewWidth;
        Part(backdrop, fit, "Dirt", GroundLineY - 4f, 8f, Color.FromHex("#5b4632"));
        Part(backdrop, fit, "Kerb", GroundLineY - 9.5f, 3f, Color.FromHex("#8a8f99"));
        Part(backdrop, fit, "Road", GroundLineY - 15f, 8f, Color.FromHex("#3a3d44"));
        backdrop.SetActive(false);
        return backdrop;

        void Part(Node parent, UIStrecthFitScreen owner, string name, float y, float height, Color color)
        {
            var anchor = Child(parent, name + "Anchor", 0f, y);
            var sprite = Sprite(Child(parent, name), UiSprites.White, 1f, height / width, SortingLayer.Default, -32);
            sprite.Color = color;
            owner.BGPartCollection.Add(new BGPart { spMain = sprite, anchorPoint = anchor });
        }
    }

    /// <summary>One tile's picture, from shapes: rolling hills, a copse of trees or a house, standing on the tile's bottom.</summary>
    private static void TileArt(Node tile, string layer, float w, float h, Color color, int order, int index)
    {
        var lighter = Color.Lerp(color, Color.White, 0.12f);
        switch (layer)
        {
            case "FarLayer":
                FloorLayout.AddRect(tile, "Hill", Vector2.Zero, new Vector2(w, h), color, order, h * 0.5f);
                FloorLayout.AddRect(tile, "Knoll", new Vector2(w * 0.3f, -h * 0.2f), new Vector2(w * 0.6f, h * 0.6f), lighter, order, h * 0.3f);
                break;
            case "NearLayer":
                for (var k = -1; k <= 1; k++)
                {
                    var tall = h * (0.8f + 0.1f * ((k + index) % 2));
                    var x = k * w / 3f;
                    FloorLayout.AddRect(tile, "Trunk" + k, new Vector2(x, -h / 2f + tall * 0.2f), new Vector2(0.8f, tall * 0.4f), Color.FromHex("#4a3526"), order);
                    FloorLayout.AddRect(tile, "Crown" + k, new Vector2(x, -h / 2f + tall * 0.62f), new Vector2(w / 3.4f, tall * 0.62f), k == 0 ? lighter : color, order + 1, w / 7f);
                }

                break;
            default:
                var wall = h * 0.62f;
                FloorLayout.AddRect(tile, "Walls", new Vector2(0f, -h / 2f + wall / 2f), new Vector2(w * 0.86f, wall), color, order);
                FloorLayout.AddRect(tile, "Roof", new Vector2(0f, -h / 2f + wall + h * 0.17f), new Vector2(w, h * 0.34f), Color.FromHex("#8c3b2e"), order + 1, 0.8f);
                FloorLayout.AddRect(tile, "Door", new Vector2(0f, -h / 2f + 2f), new Vector2(2.4f, 4f), Color.FromHex("#3b2a1e"), order + 1);
                for (var k = -1; k <= 1; k += 2)
                {
                    FloorLayout.AddRect(tile, "Window" + k, new Vector2(k * w * 0.26f, -h / 2f + wall * 0.6f), new Vector2(2.6f, 2.2f), Color.FromHex("#ffe9a8"), order + 1, 0.3f);
                }

                break;
        }
    }

    private static void Layer(Node parent, string name, float y, float speed, Color color, float w, float h, int order, bool special)
    {
        var layer = Child(parent, name, 0f, y);
        var tiles = new Node[3];
        for (var i = 0; i < 3; i++)
        {
            // partOne trails at the left, partThree leads at the right.
            var tile = Child(layer, "Tile" + i, (i - 1) * TileWidth, 0f);
            // Behind the street and the tower, in front of the sky; nearer layers draw later.
            TileArt(tile, name, w, h, color, order, i);
            tile.SetActive(false);
            tiles[i] = tile;
        }

        var scroller = layer.AddComponent<ParalaxScrollImage>();
        scroller.direction = ScrollDirection.Backward;
        scroller.tillingStep = TileWidth * 1.5f;
        scroller.swapOffset = TileWidth;
        scroller.scrollSpeed = speed;
        scroller.partOne = tiles[0];
        scroller.partTwo = tiles[1];
        scroller.partThree = tiles[2];
        if (special)
        {
            layer.AddComponent<SpecialParalaxBehaviour>();
        }
    }
}
