namespace KivEngine;

/// <summary>Beside a canvas, lets the pointer hit that canvas's graphics. A nested canvas needs its own.</summary>
public sealed class Raycaster : Component;
