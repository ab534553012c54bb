using System.Collections;
using Shelter.Engine;

namespace Kelvane.HTTP;

/// <summary>The hidden object every transfer routine runs on.</summary>
public class RequestGlobal : Kelvane.Utilities.Singleton<RequestGlobal>
{
    public RoutineHandle Run(IEnumerator routine) => StartRoutine(routine);
}
