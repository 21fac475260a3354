using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The shop's balances on its screens, refreshed every frame while the screen shows (numbers make no strings).</summary>
public sealed class ShopBalances : Behaviour
{
    /// <summary>The balances shown, in order, with their pictures.</summary>
    public static readonly (string Key, string Picture)[] Shown =
    [
        (ProfileKeys.TotalCoins, ShopPictures.Coin), (ProfileKeys.TotalPearls, ShopPictures.Pearl),
        (ProfileKeys.TotalRedbulls, ShopPictures.Tonic), (ProfileKeys.TotalShields, ShopPictures.Shield),
        (ProfileKeys.HeadStart, ShopPictures.HeadStart), (ProfileKeys.ScoreBoost, ShopPictures.ScoreBooster),
    ];

    public TextWidget?[] Numbers = new TextWidget?[Shown.Length];

    protected override void EveryFrame()
    {
        for (int i = 0; i < Shown.Length; i++) Numbers[i]?.SetNumber(Prefs.GetInt(Shown[i].Key));
    }
}

/// <summary>
/// The cycle models in the world behind the cycles screen: shown only while the screen shows, standing where the
/// screen's showcase frame is (whatever the window's shape), turning slowly so the player sees the chosen one from
/// every side.
/// </summary>
public sealed class CycleShowcase : Behaviour
{
    /// <summary>Degrees a second the stand turns.</summary>
    public const float TurnRate = 30f;
    /// <summary>Metres in front of the camera the models stand.</summary>
    public const float Distance = 6f;
    /// <summary>How high above its wheels a model's middle is, and how tall a model is, metres at scale 1.</summary>
    public const float ModelMiddle = 0.7f, ModelHeight = 1.45f, ModelLength = 2.4f;
    /// <summary>The share of the frame a model fills at most, in height and (as it turns) in width.</summary>
    public const float FrameFill = 0.6f, FrameWidthFill = 0.8f;

    public SceneObject? Stand;
    /// <summary>The frame the models show through, and the camera they are seen with.</summary>
    public Widget? Frame;
    public SceneObject? Camera;

    protected override void OnLiveChanged(bool live) => Stand?.SetActive(live);

    protected override void EveryFrame()
    {
        if (Stand == null) return;
        var p = Stand.Placement;
        p.LocalRotation = p.LocalRotation * Angles.FromEuler(0, TurnRate * Time.FrameTime, 0);
        if (Frame == null || Camera?.GetComponent<Camera>() is not { } cam) return;
        var window = World.Ui.WindowArea(Input.ScreenSize);
        var frame = Frame.Rect;
        float tanY = MathF.Tan(cam.FieldOfView * Angles.DegToRad / 2);
        float metresPerReference = 2 * Distance * tanY / window.H;
        float scale = MathF.Min(FrameFill * frame.H / ModelHeight, FrameWidthFill * frame.W / ModelLength) * metresPerReference;
        p.LocalScale = new Vector3(scale);
        p.Position = InFrame(window, frame, tanY, scale);
    }

    /// <summary>The point <see cref="Distance"/> ahead of the camera that the frame's middle covers, less the model's middle.</summary>
    Vector3 InFrame(UiRect window, UiRect frame, float tanY, float scale)
    {
        var c = frame.Center;
        float nx = (c.X - (window.X + window.W / 2)) / (window.W / 2);
        float ny = -(c.Y - (window.Y + window.H / 2)) / (window.H / 2);
        float tanX = tanY * window.W / window.H;
        var view = Camera!.Placement;
        var up = Vector3.Transform(Vector3.UnitY, view.Rotation);
        return view.Position + Distance * (view.Forward + view.Right * (nx * tanX) + up * (ny * tanY)) - Vector3.UnitY * (ModelMiddle * scale);
    }
}
