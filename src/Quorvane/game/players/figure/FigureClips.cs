using Engine.Drawing;
using Engine.Drawing.Animation;

namespace Quorvane.Game.Players.Figure;

/// <summary>
/// The body's clips, built once and shared by every figure. Their lengths are the game's timings: the run starts
/// 11/24 s in, so it has at least twelve frames at 24 per second; spawn-in and the vent moves hold the player for
/// exactly as long as they play.
/// </summary>
public sealed class FigureClips
{
    public const float SpawnFrameRate = 24f;
    public const int SpawnFrames = 18;
    public const float VentFrameRate = 24f;
    public const int VentFrames = 8;
    public const float ClimbFrameRate = 12f;
    public const int ClimbFrames = 8;
    public const float GhostFrameRate = 12f;
    public const int GhostFrames = 12;
    public const float KillFrameRate = 24f;
    public const int KillFrames = 12;

    /// <summary>Seconds of the killer's lunge; the kill scene holds both players this long.</summary>
    public const float KillClipLength = KillFrames / KillFrameRate;

    private static readonly Lazy<FigureClips> Built = new(() => new FigureClips());

    private FigureClips()
    {
        Idle = FigureArt.Clip("Idle", 1, FigureArt.RunFrameRate, true, static _ => default, static p => FigureArt.Body(p), withNodes: true);
        Run = FigureArt.Clip("Run", FigureArt.RunFrames, FigureArt.RunFrameRate, true, RunPose, static p => FigureArt.Body(p), withNodes: true, events: RunSteps);
        GhostIdle = FigureArt.Clip("GhostIdle", GhostFrames, GhostFrameRate, true, GhostPose, static p => FigureArt.Body(p, ghost: true), withNodes: true);
        Spawn = FigureArt.Clip("Spawn", SpawnFrames, SpawnFrameRate, false, SpawnPose, static p => FigureArt.Body(p), withNodes: true);
        EnterVent = FigureArt.Clip("EnterVent", VentFrames, VentFrameRate, false, static i => VentPose(i, entering: true), static p => FigureArt.Body(p), withNodes: true);
        ExitVent = FigureArt.Clip("ExitVent", VentFrames, VentFrameRate, false, static i => VentPose(i, entering: false), static p => FigureArt.Body(p), withNodes: true);
        ClimbUp = FigureArt.Clip("ClimbUp", ClimbFrames, ClimbFrameRate, true, ClimbPose, static p => FigureArt.Body(p), withNodes: true);
        ClimbDown = FigureArt.Clip("ClimbDown", ClimbFrames, ClimbFrameRate, true, static i => ClimbPose(ClimbFrames - 1 - i), static p => FigureArt.Body(p), withNodes: true);
        Kill = FigureArt.Clip("Kill", KillFrames, KillFrameRate, false, KillPose, static p => FigureArt.Body(p), withNodes: true);
        DeadBody = FigureArt.Sprite("DeadBody", FigureArt.DeadBody());
        BloodSplatter = FigureArt.Sprite("BloodSplatter", FigureArt.BloodSplatter());
    }

    public static FigureClips Instance => Built.Value;

    public SpriteAnimationClip Idle { get; }

    public SpriteAnimationClip Run { get; }

    public SpriteAnimationClip GhostIdle { get; }

    public SpriteAnimationClip Spawn { get; }

    public SpriteAnimationClip EnterVent { get; }

    public SpriteAnimationClip ExitVent { get; }

    public SpriteAnimationClip ClimbUp { get; }

    public SpriteAnimationClip ClimbDown { get; }

    /// <summary>The killer's lunge of the kill scene.</summary>
    public SpriteAnimationClip Kill { get; }

    public ProceduralSprite DeadBody { get; }

    public ProceduralSprite BloodSplatter { get; }

    /// <summary>Every clip of the body, for checks over all of them.</summary>
    public IReadOnlyList<SpriteAnimationClip> All => [Idle, Run, GhostIdle, Spawn, EnterVent, ExitVent, ClimbUp, ClimbDown, Kill];

    /// <summary>
    /// The run's foot-down cues: the frames of the fullest stride, once per foot. Only the local
    /// player acts on them, so figures without a step operation pass them quietly.
    /// </summary>
    public static IReadOnlyList<AnimationEvent> RunSteps { get; } =
    [
        new(FigureArt.RunFrames / 4 / FigureArt.RunFrameRate, StepSoundOperation, RequiresOperation: false),
        new(FigureArt.RunFrames * 3 / 4 / FigureArt.RunFrameRate, StepSoundOperation, RequiresOperation: false),
    ];

    /// <summary>The operation the run's foot-down cues call, the player's step sound.</summary>
    public const string StepSoundOperation = "PlayStepSound";

    public static FigurePose RunPose(int frame)
    {
        var phase = frame * MathF.Tau / FigureArt.RunFrames;
        return new FigurePose(Bob: 0.05f * MathF.Abs(MathF.Sin(phase)), Stride: MathF.Sin(phase), Lean: 0.03f);
    }

    public static FigurePose GhostPose(int frame) =>
        new(Bob: 0.06f * MathF.Sin(frame * MathF.Tau / GhostFrames), Stride: frame % 4 < 2 ? 1f : -1f);

    public static FigurePose SpawnPose(int frame)
    {
        var t = frame / (float)(SpawnFrames - 1);
        var rise = Math.Clamp(t / 0.7f, 0f, 1f);
        return new FigurePose(Sink: 1f - rise, Glow: MathF.Sin(MathF.PI * Math.Min(1f, t * 1.1f)));
    }

    public static FigurePose VentPose(int frame, bool entering)
    {
        var t = frame / (float)(VentFrames - 1);
        var depth = entering ? t : 1f - t;
        var hop = entering ? 0.12f * MathF.Sin(MathF.PI * Math.Min(1f, t * 2f)) : 0f;
        return new FigurePose(Bob: hop, Sink: depth * depth);
    }

    // A crouch, a lunge forward with a long stride, and back upright.
    public static FigurePose KillPose(int frame)
    {
        var t = frame / (float)(KillFrames - 1);
        var lunge = MathF.Sin(MathF.PI * t);
        return new FigurePose(Bob: 0.08f * lunge, Stride: lunge, Lean: 0.25f * lunge, Sink: 0.1f * (1f - lunge) * (1f - t));
    }

    public static FigurePose ClimbPose(int frame) =>
        new(Bob: 0.04f * MathF.Sin(frame * MathF.Tau / ClimbFrames), Stride: MathF.Sin(frame * MathF.Tau / ClimbFrames), Back: true);
}
