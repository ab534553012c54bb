/*
 * Carries one scene node, null until other code assigns it.
 */
using Shelter.Engine;

public class EffectManager
{
    public Node? roomUnlockFX;
}
