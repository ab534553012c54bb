using System.Collections;
using System.Globalization;
using Kelvane.Utils;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>
/// A developer switch for pictures of the tower, read from the environment only while cheats are allowed (during
/// start-up): SHELTER_TOWER_SCRIPT plays steps separated by ';' as a player would tap them: "build" (the floor
/// offered), "earn N" (collect full floors until the wallet holds N gas), "collect" (every full floor once),
/// "wait S" (seconds), "bottom" / "top" (scroll the tower), "hud" (show the gas counter), "freeze" (stop game time, so the picture
/// shows that moment whenever it is taken; real-time routines go on), "shot" (end the run after this frame, so the
/// picture shows exactly this moment; the window's --frames stays the time limit). Other subsystems add steps through <see cref="DevScriptSteps"/>.
/// </summary>
public sealed class RoomDevDriver : Component
{
    public const string ScriptVariable = "SHELTER_TOWER_SCRIPT";
    public const float EarnTimeout = 600f;

    public string[] Steps { get; set; } = Array.Empty<string>();

    public static void AttachTo(Node root)
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        var script = Environment.GetEnvironmentVariable(ScriptVariable);
        if (!string.IsNullOrWhiteSpace(script))
        {
            root.AddComponent<RoomDevDriver>().Steps = script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        }
    }

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return null;
        var signals = ServiceLocator.Get<SignalManager>();
        var detail = signals.playerData.Detail;
        foreach (var step in Steps)
        {
            var parts = step.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var arg = parts.Length > 1 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
            switch (parts[0])
            {
                case "build":
                    (signals.roomViewModels[detail.totalRoomIDUnlocked].view as RoomView)?.btnBuildFloor.Click();
                    break;
                case "collect":
                    CollectFullFloors(signals);
                    break;
                case "earn":
                    for (var t = 0f; detail.gas < arg && t < EarnTimeout; t += Time.DeltaTime)
                    {
                        CollectFullFloors(signals);
                        yield return null;
                    }

                    break;
                case "freeze":
                    Time.TimeScale = 0f;
                    break;
                case "shot":
                    GameWorld.Current.StopRequested = true;
                    break;
                case "hud":
                    if (ServiceLocator.IsSet<UI.PlayerInfoMediator>())
                    {
                        ServiceLocator.Get<UI.PlayerInfoMediator>().ShowGasButton();
                    }

                    break;
                case "wait":
                    yield return new WaitForSeconds((float)arg);
                    break;
                case "bottom":
                case "top":
                    var scroll = GameWorld.Current.FindObjectOfType<RoomHUDView>()?.RoomScrollView;
                    if (scroll != null)
                    {
                        var p = scroll.Content.LocalPosition;
                        scroll.Content.LocalPosition = new System.Numerics.Vector2(p.X, parts[0] == "top" ? scroll.Limit : scroll.Lowest);
                    }

                    break;
                default:
                    var extra = DevScriptSteps.Find(parts[0]);
                    if (extra == null)
                    {
                        Debugger.LogWarning($"Developer script: unknown step \"{step}\".");
                        break;
                    }

                    var routine = extra(parts);
                    if (routine != null)
                    {
                        yield return routine;
                    }

                    break;
            }

            yield return null;
        }
    }

    private static void CollectFullFloors(SignalManager signals)
    {
        foreach (var pair in signals.roomViewModels)
        {
            if (pair.model.IsUnlocked && pair.model.CurrentRoomRevenue >= 1 && pair.view is RoomView { roomMediator: { } mediator })
            {
                mediator.OnRoomDown();
                mediator.OnRoomRelease();
                mediator.OnRoomClick();
            }
        }
    }
}
