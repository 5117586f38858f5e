namespace KivEngine;

/// <summary>A rasterised character.</summary>
/// <param name="Bounds">Its pixels from the pen on the baseline, y up.</param>
/// <param name="Uv">The texture positions of the least and the greatest corner of the bounds.</param>
internal readonly record struct Glyph(Rect Bounds, Rect Uv);
