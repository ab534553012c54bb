namespace Shelter.Wiring; internal static class WiringPlaceholder { }
