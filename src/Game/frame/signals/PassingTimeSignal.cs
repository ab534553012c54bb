/*
 * Gives a one-int signal its own type to be bound by.
 */
using Shelter.Wiring;

namespace Kelvane.Zombie.Controller;

public class PassingTimeSignal : Signal<int> { }
