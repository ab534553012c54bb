using Shelter.Engine;

namespace Kelvane.Utils;

/// <summary>Waits real seconds, ignoring the time scale (battle speed).</summary>
public class WaitForRealSeconds : CustomYieldInstruction
{
    public float waitTime;

    public WaitForRealSeconds(float seconds)
    {
        waitTime = Time.RealtimeSinceStartup + seconds;
    }

    public override bool KeepWaiting => Time.RealtimeSinceStartup < waitTime;
}
