/*
 * Steps through the speed table on each click and writes the chosen value to the button's label,
 * the battle time controller and the engine's time scale. Start sets the controller to the first
 * speed, so index and controller begin in step.
 */
using System.Globalization;
using Kelvane.Utils;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Kelvane.Zombie.Battle;

/// <summary>The speed button: cycles the battle speed x1, x2, x4; the engine's time scale follows it.</summary>
public class ChangeBattleSpeed : Component
{
    public static readonly float[] Speeds = { 1f, 2f, 4f };

    public Button btnButton = null!;
    public Label speedText = null!;
    public int speedList;

    protected override void Start()
    {
        speedList = 0;
        if (ServiceLocator.IsSet<IBattleTimeController>())
        {
            ServiceLocator.Get<IBattleTimeController>().BattleSpeed = Speeds[0];
        }

        btnButton.Clicked += OnClick;
    }

    protected override void OnDestroy()
    {
        if (btnButton != null)
        {
            btnButton.Clicked -= OnClick;
        }
    }

    public void OnClick()
    {
        // The remainder wraps the index: from 2 (x4) the next is 3 % 3 = 0, which is x1 again.
        speedList = (speedList + 1) % Speeds.Length;
        var value = Speeds[speedList];
        speedText.Text = "x" + value.ToString("0", CultureInfo.InvariantCulture);
        if (ServiceLocator.IsSet<IBattleTimeController>())
        {
            ServiceLocator.Get<IBattleTimeController>().BattleSpeed = value;
        }

        Time.TimeScale = value;
    }
}
