using System.Buffers;
using System.Collections;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.Service.Server;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// Developer button: while held, grants 1e10 diamonds and <see cref="gas"/> gas every 0.2 s. It works only when the
/// cheat flag was on when it was made (the flag clears as the main scene's root builds the game).
/// </summary>
public class QXCheat : Component
{
    public const float TickSeconds = 0.2f;
    public static readonly BigDouble Diamonds = new(1e10);

    public Button? button;
    public double gas = 1e10;

    private readonly bool _cheatAllowed = GlobalSettings.allowCheat;
    private bool _down;
    private RoutineHandle _routine;

    /// <summary>Grants so far (tests read it).</summary>
    public int Grants { get; private set; }

    protected override void Start()
    {
        if (!_cheatAllowed)
        {
            return;
        }

        button = Node.GetComponent<Button>();
    }

    protected override void Update()
    {
        if (button == null)
        {
            return;
        }

        // The button has no press events of its own: its held state is watched instead.
        if (button.IsPressed && !_down)
        {
            _down = true;
            OnButtonDown();
        }
        else if (!button.IsPressed && _down)
        {
            _down = false;
            OnButtonRelease();
        }
    }

    public void OnButtonDown() => _routine = StartRoutine(ContinuousCheat());

    public void OnButtonRelease() => StopRoutine(_routine);

    private IEnumerator ContinuousCheat()
    {
        while (true)
        {
            yield return new WaitForSeconds(TickSeconds);
            var signals = ServiceLocator.Get<SignalManager>();
            signals.changeDiamondSignal.Dispatch(Diamonds);
            signals.changeGasSignal.Dispatch(new BigDouble(gas), false);
            Grants++;
        }
    }
}

/// <summary>Developer button that hands every room its full set of blueprints.</summary>
public class OpenAllBluePrint : Component
{
    public Button? button;

    private readonly bool _cheatAllowed = GlobalSettings.allowCheat;

    protected override void Start()
    {
        if (!_cheatAllowed)
        {
            return;
        }

        button = Node.GetComponent<Button>();
        if (button != null)
        {
            button.Clicked += OnClick;
        }
    }

    protected override void OnDestroy()
    {
        if (button != null)
        {
            button.Clicked -= OnClick;
        }

        base.OnDestroy();
    }

    public void OnClick() => EditorCheat.OpenAllBluePrintBox(_cheatAllowed);
}

/// <summary>The blueprint cheat for editor tools; nothing in the game calls it.</summary>
public class EditorCheat : Component
{
    /// <summary>
    /// Every room gets parts 1 to n (3 below room 10, else its unlock condition's count), and rooms from 10 on can be
    /// built with blueprints. Nothing is saved or redrawn here. Refused unless cheats were allowed.
    /// </summary>
    public static void OpenAllBluePrintBox(bool cheatAllowed)
    {
        if (!cheatAllowed || !ServiceLocator.IsSet<RoomViewModelCollection>())
        {
            return;
        }

        foreach (var room in ServiceLocator.Get<RoomViewModelCollection>())
        {
            var model = room.model;
            var n = 3;
            if (model.Info.ID >= 10)
            {
                n = model.UnlockCondition.BlueprintNumber;
            }

            model.BluePrint.Data = Enumerable.Range(1, n).ToList();
            model.IsAbleToBuildWithBluePrint = model.Info.ID > 9;
        }
    }
}

/// <summary>Writes the player record and the first room to the log as indented JSON (bound to no signal).</summary>
public class ExportDataToJsonCommand : Command
{
    private static readonly JsonWriterOptions Indented = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomView { get; set; } = null!;

    public override void Execute()
    {
        Debugger.Log(PlayerJson(playerData));
        if (roomView.Count > 0)
        {
            Debugger.Log(Write(w => ProgressDocument.WriteRoom(w, roomView[0].model)));
        }
    }

    public static string PlayerJson(IPlayerData player) => Write(w =>
    {
        w.WriteStartObject();
        w.WritePropertyName("Detail");
        ProgressDocument.WriteDetail(w, player.Detail);
        w.WritePropertyName("Bonus");
        ProgressDocument.WriteBonus(w, player.Bonus);
        w.WritePropertyName("OtherInfo");
        ProgressDocument.WriteOtherInfo(w, player.OtherInfo);
        w.WritePropertyName("ExtraInfoForAnalytic");
        ProgressDocument.WriteExtraInfo(w, player.ExtraInfoForAnalytic);
        w.WritePropertyName("Car");
        ProgressDocument.WriteCar(w, player.Car);
        w.WritePropertyName("Tap");
        ProgressDocument.WriteTap(w, player.Tap);
        w.WriteEndObject();
    });

    private static string Write(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        using (var w = new Utf8JsonWriter(buffer, Indented))
        {
            write(w);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
