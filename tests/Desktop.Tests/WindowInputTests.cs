/*
 * Tests how window input reaches the game. Events are collected in a WindowInputQueue, FeedInto
 * converts their positions through the letterbox and hands them to the host's input, and the next
 * host.Step lets buttons and keys react. That order, queue then feed then step, is what each input
 * test follows. A last test looks up symbols in the native window library.
 */
using System.Numerics;
using Raylib_cs;
using Shelter.Engine;
using Shelter.Engine.Hosting;
using Shelter.Engine.UI;

namespace Shelter.Desktop.Tests;

public sealed class WindowInputTests
{
    /// <summary>A host with one 100-unit button at the game's centre, calling <paramref name="onClick"/> on its clicks.</summary>
    private static HeadlessHost HostWithButton(Action onClick)
    {
        var host = new HeadlessHost();
        var scene = new Scene("Test");
        var button = scene.Add(new Node("Root")).AddChild(new Node("Button"));
        button.AddComponent(new SpriteRenderer { SpriteName = "button", Size = new Vector2(100) });
        button.AddComponent<Button>().Clicked += onClick;
        host.LoadScene(scene, additive: true);
        // One step runs before any input is fed, so the button is already part of the running
        // scene when the press arrives.
        host.Step();
        return host;
    }

    [Fact]
    public void APressAndReleaseWithinOneFrameClickAndAKeyTappedWithinOneFrameIsSeen()
    {
        var clicks = 0;
        using var host = HostWithButton(() => clicks++);

        // A window twice the game's size: its centre is the game's centre, where the button sits.
        var box = Letterbox.Fit(1080, 1920, 540, 960);
        var centre = new Vector2(540, 960);
        var queue = new WindowInputQueue();
        queue.Add(new WindowInputEvent(WindowInputKind.ButtonDown, WindowInputQueue.LeftButton, centre));
        queue.Add(new WindowInputEvent(WindowInputKind.ButtonUp, WindowInputQueue.LeftButton, centre));
        queue.Add(new WindowInputEvent(WindowInputKind.KeyDown, (int)KeyboardKey.Escape, centre));
        queue.Add(new WindowInputEvent(WindowInputKind.KeyUp, (int)KeyboardKey.Escape, centre));
        // Both changes of each pair arrive before a single Step, so reading only the final state
        // of the mouse and key would miss them.
        queue.FeedInto(host.World.Input, box, centre);
        host.Step();

        Assert.Equal(1, clicks);
        // GetKeyDown reports the tap although the key is already up again, which is why GetKey is
        // false in the same frame.
        Assert.True(host.World.Input.GetKeyDown(Key.Escape));
        Assert.False(host.World.Input.GetKey(Key.Escape));
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void AClickThatStartsOffTheButtonIsNotABetweenFramesClickOfIt()
    {
        var clicks = 0;
        using var host = HostWithButton(() => clicks++);

        // Each change keeps its own position: pressed beside the button, released on it.
        var box = Letterbox.Fit(540, 960, 540, 960);
        // The button covers x 220 to 320 and y 430 to 530 here, so (20, 20) misses it. Using the
        // pointer's latest position for both events would wrongly count a click.
        var queue = new WindowInputQueue();
        queue.Add(new WindowInputEvent(WindowInputKind.ButtonDown, WindowInputQueue.LeftButton, new Vector2(20, 20)));
        queue.Add(new WindowInputEvent(WindowInputKind.ButtonUp, WindowInputQueue.LeftButton, new Vector2(270, 480)));
        queue.FeedInto(host.World.Input, box, new Vector2(270, 480));
        host.Step();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void TheHooksCanFindTheWindowLibrarysCallbackSetters()
    {
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        // Elsewhere, or without the library beside the tests, the method returns early and counts
        // as passed.
        if (!(OperatingSystem.IsLinux() && File.Exists(library)))
        {
            return;
        }

        var found = ElfSymbols.Find(File.ReadAllBytes(library), "InitWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback");

        Assert.Equal(3, found.Count);
        // Data that is no ELF file gives an empty result, not an exception.
        Assert.Empty(ElfSymbols.Find(new byte[64], "InitWindow"));
    }
}
