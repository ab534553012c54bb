/// <summary>
/// Has an empty body, so it passes once the project builds.
/// </summary>
public class SmokeTests { [Fact] public void Builds() { } }
