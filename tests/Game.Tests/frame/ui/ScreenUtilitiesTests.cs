/*
 * Tries small screen helpers one at a time on nodes under a shared root in a headless host. Child
 * builds and attaches a node and runs a frame, so a helper that works on its own has already acted
 * when the test goes on; others are called directly. The camera set up in the constructor turns
 * the 540 x 960 screen into the world size that the stretching and fitting tests compute with.
 * Statics are reset around each test, as ServiceLocator and the log sink are shared.
 */
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Engine.UI;

namespace Shelter.Game.Tests.Frame.UI;

public sealed class ScreenUtilitiesTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly Node root;

    public ScreenUtilitiesTests()
    {
        // Statics are cleared before the host is made, and in Dispose only after the host is gone.
        GameStatics.ResetAll();
        host = new HeadlessHost();
        var scene = new Scene("Test");
        // A world camera showing 11.25 x 20 units of the 540 x 960 screen.
        scene.Add(new Node("Camera")).AddComponent<Camera>().OrthographicSize = 10f;
        root = scene.Add(new Node("Root"));
        host.LoadScene(scene, additive: true);
    }

    public void Dispose()
    {
        host.Dispose();
        GameStatics.ResetAll();
    }

    /// <summary>
    /// The build action runs before the node joins the scene, so components have their settings by
    /// the time they start. The one frame run afterwards lets them act before the node is returned.
    /// </summary>
    private Node Child(string name, Action<Node> build)
    {
        var node = new Node(name);
        build(node);
        root.AddChild(node);
        host.Step();
        return node;
    }

    [Fact]
    public void AToggleSwitchedOnPunchesWithItsSoundAndSwitchedOffDoesNothing()
    {
        ServiceLocator.Set<ISoundEngine>(new SoundEngine());
        Toggle toggle = null!;
        var node = Child("Toggle", n =>
        {
            n.LocalScale = new Vector2(2f, 2f);
            toggle = n.AddComponent<Toggle>();
            // The toggle is on before the scaling component is added, so the first change that
            // component sees is the switch to off. The empty sound list below also shows that
            // starting out on makes no sound.
            toggle.IsOn = true;
            n.AddComponent<UIScaleOnToggleButton>();
        });

        toggle.IsOn = false;
        host.Step(5);
        Assert.Empty(host.Audio.Sounds);
        Assert.Equal(new Vector2(2f, 2f), node.LocalScale);

        toggle.IsOn = true;
        host.Step(5);
        Assert.Equal("ClickOnButton", host.Audio.Sounds.Single().Name);
        // Five frames in, the punch is still under way. Within a second it must return to the
        // node's own scale of 2, not to 1.
        Assert.NotEqual(new Vector2(2f, 2f), node.LocalScale);
        host.RunSeconds(1f);
        Assert.Equal(new Vector2(2f, 2f), node.LocalScale);
    }

    [Fact]
    public void AnItemsDepthFollowsItsOrderAndLayer()
    {
        var lines = new List<string>();
        EngineLog.Sink = (_, text) => lines.Add(text);
        AutoChangeItemDepth item = null!;
        var node = Child("Item", n =>
        {
            n.AddComponent<SpriteRenderer>();
            item = n.AddComponent<AutoChangeItemDepth>();
        });

        item.depth = 5;
        item.ChangeSortingLayer(SortingLayer.Popup);
        // The 9 passed here shows up nowhere: the order stays at 5 and Z at -5.5. The node has no
        // collider, and the message about that is the only line logged.
        item.ChangeDepth(9);

        Assert.Equal(-5.5f, item.Z, 5);
        Assert.Equal(5, node.GetComponent<SpriteRenderer>()!.OrderInLayer);
        Assert.Equal("Popup", node.GetComponent<SpriteRenderer>()!.SortingLayer);
        Assert.Equal(new[] { AutoChangeItemDepth.MissingColliderMessage }, lines);
    }

    /// <summary>
    /// The world is 11.25 x 20 units and the sprite starts at 2 x 4. Stretching the width gives
    /// 11.25 with the pivot at the left edge but 22.5 with a centred one, while BothSide gives
    /// 11.25 even when centred. The value 7 is no known dimension and leaves the size alone.
    /// </summary>
    [Theory]
    [InlineData(StretchDimension.Width, 0f, 11.25f, 4f)]
    [InlineData(StretchDimension.Width, 0.5f, 22.5f, 4f)]
    [InlineData(StretchDimension.Height, 0.5f, 2f, 20f)]
    [InlineData(StretchDimension.BothSide, 0.5f, 11.25f, 20f)]
    [InlineData((StretchDimension)7, 0.5f, 2f, 4f)]
    public void ASlicedSpriteIsStretchedToTheScreen(StretchDimension dimension, float pivotX, float width, float height)
    {
        var node = Child("Sliced", n =>
        {
            n.AddComponent(new SlicedSprite { Size = new Vector2(2f, 4f), Pivot = new Vector2(pivotX, 0.5f) });
            n.AddComponent(new StretchSliceSprite { dimension = dimension });
        });

        // Against the right edge of the bounds: a centred sprite ends up twice the screen's width.
        Assert.Equal(new Vector2(width, height), node.GetComponent<SlicedSprite>()!.Size);
    }

    [Fact]
    public void TheAnimationAdapterStartsFromTheTextsColourAndDrivesSpriteAndText()
    {
        SpriteAnimationAdapter adapter = null!;
        var node = Child("Animated", n =>
        {
            n.AddComponent(new SpriteRenderer { Color = Color.FromHex("#ff0000") });
            n.AddComponent(new Label { Color = Color.FromHex("#0000ff") });
            adapter = n.AddComponent<SpriteAnimationAdapter>();
        });

        // The node has a red sprite and a blue text. The adapter takes the text's blue as its own
        // colour and has already passed it to the sprite in the frame that Child ran.
        Assert.Equal(Color.FromHex("#0000ff"), adapter.color);
        Assert.Equal(Color.FromHex("#0000ff"), node.GetComponent<SpriteRenderer>()!.Color);

        adapter.color = Color.FromHex("#00ff00");
        adapter.scale = new Vector2(1.5f, 1.5f);
        // The new colour and scale are checked only after a frame, in which the adapter passes
        // them on to the sprite, the text and the node.
        host.Step();

        Assert.Equal(Color.FromHex("#00ff00"), node.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(Color.FromHex("#00ff00"), node.GetComponent<Label>()!.Color);
        Assert.Equal(new Vector2(1.5f, 1.5f), node.LocalScale);
    }

    [Fact]
    public void SortingLayerSettersReachInactiveSpritesAndOnlyActiveParticles()
    {
        var sprites = Child("Sprites", n => n.AddComponent(new ChangeSpriteSortingLayer { sortingLayer = SortingLayer.Story }));
        var hidden = sprites.AddChild(new Node("Hidden"));
        hidden.AddComponent<SpriteRenderer>();
        hidden.AddComponent<Label>();
        hidden.SetActive(false);
        var changer = sprites.GetComponent<ChangeSpriteSortingLayer>()!;
        // This call reaches sprites only, even inactive ones; the label keeps "Default" until the
        // call for texts is made.
        changer.ChangeSpriteSortingLayerName();
        Assert.Equal("Story", hidden.GetComponent<SpriteRenderer>()!.SortingLayer);
        Assert.Equal("Default", hidden.GetComponent<Label>()!.SortingLayer);
        changer.ChangeTextSortingLayerName();
        Assert.Equal("Story", hidden.GetComponent<Label>()!.SortingLayer);

        var effects = Child("Effects", n => n.AddComponent(new ChangeParticleSortingLayerName { sortingLayer = SortingLayer.SpecialFX }));
        var shown = effects.AddChild(new Node("Shown"));
        shown.AddComponent<TestParticles>();
        // The shape under the active particle node takes the new layer. The one on the
        // switched-off node keeps its own, and so does the plain shape, which is active but has no
        // particle system.
        shown.AddChild(new Node("Spark")).AddComponent<RectShape>();
        var off = effects.AddChild(new Node("Off"));
        off.AddComponent<TestParticles>();
        off.AddComponent<RectShape>();
        off.SetActive(false);
        var plain = effects.AddChild(new Node("Plain"));
        plain.AddComponent<RectShape>();
        effects.GetComponent<ChangeParticleSortingLayerName>()!.ChangeSortingLayerName();

        Assert.Equal("SpecialFX", shown.Find("Spark")!.GetComponent<RectShape>()!.SortingLayer);
        Assert.Equal("Default", off.GetComponent<RectShape>()!.SortingLayer);
        Assert.Equal("Default", plain.GetComponent<RectShape>()!.SortingLayer);
    }

    [Fact]
    public void BackgroundPartsFitTheScreenWidthAndMoveOntoTheirAnchors()
    {
        var anchor = Child("Anchor", n => n.LocalPosition = new Vector2(0f, 7f));
        SpriteRenderer near = null!;
        SpriteRenderer far = null!;
        var fit = Child("Backdrop", n =>
        {
            near = n.AddChild(new Node("Near")).AddComponent(new SpriteRenderer { Size = new Vector2(4.5f, 2f) });
            far = n.AddChild(new Node("Far") { LocalScale = new Vector2(1f, 2f), LocalPosition = new Vector2(3f, 3f) })
                .AddComponent(new SpriteRenderer { Size = new Vector2(11.25f, 2f) });
            n.AddComponent(new UIStrecthFitScreen
            {
                BGPartCollection = { new BGPart { spMain = near, anchorPoint = anchor }, new BGPart { spMain = far } },
            });
        });

        // The near part is 4.5 wide on a screen of 11.25, so it is scaled by 11.25 / 4.5 = 2.5 in
        // both directions and moved onto its anchor. The far part already fits, so its factor is 1
        // and its uneven scale stays; without an anchor it also keeps its place.
        Assert.Equal(new Vector2(2.5f, 2.5f), near.Node.LocalScale);
        Assert.Equal(new Vector2(0f, 7f), near.Node.WorldPosition);
        Assert.Equal(new Vector2(1f, 2f), far.Node.LocalScale);
        Assert.Equal(new Vector2(3f, 3f), far.Node.LocalPosition);

        // Execute multiplies the scale a part already has, so a second run gives 2.5 x 2.5 = 6.25.
        // It is not a call to repeat for a part that has been fitted.
        fit.GetComponent<UIStrecthFitScreen>()!.Execute();
        Assert.Equal(6.25f, near.Node.LocalScale.X, 5);
    }

    [Fact]
    public void APlainScreenTakesTheNormalPositionAndAnInstructionShowsItsMessage()
    {
        // The two positions differ so that the result shows which was taken: the headless screen
        // counts as a plain one and gets normalPos.
        var placed = Child("Placed", n => n.AddComponent(new AdjustPosIphoneX { iphoneXPos = new Vector2(0f, -40f), normalPos = new Vector2(0f, -20f) }));
        Assert.Equal(new Vector2(0f, -20f), placed.LocalPosition);

        // The label is made outside the build action so that its text can be read after SetMessage
        // has written to it.
        var label = new Label();
        var instruction = Child("Instruction", n =>
        {
            n.AddComponent(label);
            n.AddComponent<InstructionText>();
        }).GetComponent<InstructionText>()!;
        instruction.SetMessage("Tap the floor");
        Assert.Equal("Tap the floor", label.Text);
    }

    [Fact]
    public void ASpriteNameExistsOnlyAsItIsSpelled()
    {
        var collection = new[] { new SpriteEntry { Name = "icon_gas" }, new SpriteEntry { Name = "icon_diamond" } };

        Assert.True(GameUtils.HasExistedSpriteName(collection, "icon_diamond"));
        // The comparison minds upper and lower case, and an empty collection simply gives false.
        Assert.False(GameUtils.HasExistedSpriteName(collection, "Icon_Gas"));
        Assert.False(GameUtils.HasExistedSpriteName(Array.Empty<SpriteEntry>(), "icon_gas"));
    }

    /// <summary>
    /// Having a component with this interface is enough to mark a node as a particle effect for the
    /// sorting layer test, so it needs no members.
    /// </summary>
    private sealed class TestParticles : Component, IParticleSystem
    {
    }
}
