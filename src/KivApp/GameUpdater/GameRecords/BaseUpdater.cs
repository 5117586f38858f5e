namespace KivApp;

/// <summary>A base for updaters of the game's own.</summary>
public class BaseUpdater;
