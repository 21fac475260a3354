namespace Tarnwick.Game;

/// <summary>
/// The headings the trigger-extended road understands: a yaw as the engine reports it (0 up to, not including, 360)
/// is of class 0, 90, 180 or 270 when it lies within 10 degrees of it, bounds included. Nothing else has a class, so
/// a heading reported as 359.9 (a hair under a full turn) matches none.
/// </summary>
public static class YawClass
{
    public const int None = -1;
    /// <summary>Degrees either side of a class that still count as it.</summary>
    public const float Tolerance = 10f;

    public static int Of(float yaw)
    {
        if (Near(yaw, 0)) return 0;
        if (Near(yaw, 90)) return 90;
        if (Near(yaw, 180)) return 180;
        if (Near(yaw, 270)) return 270;
        return None;
    }

    static bool Near(float yaw, float centre) => yaw >= centre - Tolerance && yaw <= centre + Tolerance;
}
