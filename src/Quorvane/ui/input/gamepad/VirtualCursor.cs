using System.Numerics;
using Engine.Core;
using Engine.Drawing;

namespace Quorvane.Ui.Input.Gamepad;

/// <summary>
/// The gamepad-driven cursor: one per world, surviving scene loads. Each frame the cursor axes of input player 0
/// move it (speed ramping up by <see cref="Acceleration"/> per second to <see cref="Speed"/>), it stays inside the
/// camera's view, and its confirm button becomes <see cref="ButtonDown"/>. Its arrow shows from the fourth
/// consecutive frame of gamepad use and hides at once otherwise or while any screen handles the gamepad itself.
/// </summary>
public sealed class VirtualCursor : Behaviour
{
    public const float Deadzone = 0.03f;

    public const int MinFramesToAppear = 3;

    private static readonly WorldLocal<Shared> SharedOfWorld = new(() => new Shared());

    private Vector3 _position;
    private Camera? _camera;

    public static VirtualCursor? Instance => EngineObject.Exists(SharedOfWorld.Value.Instance) ? SharedOfWorld.Value.Instance : null;

    /// <summary>The cursor's world position.</summary>
    public static Vector2 CurrentPosition => SharedOfWorld.Value.Position;

    /// <summary>The confirm action held, as the cursor read it this frame.</summary>
    public static bool ButtonDown => SharedOfWorld.Value.ButtonDown;

    public static int HorizontalAxis
    {
        get => SharedOfWorld.Value.HorizontalAxis;
        set => SharedOfWorld.Value.HorizontalAxis = value;
    }

    public static int VerticalAxis
    {
        get => SharedOfWorld.Value.VerticalAxis;
        set => SharedOfWorld.Value.VerticalAxis = value;
    }

    /// <summary>True while no enabled screen handler asks for the cursor to be ignored.</summary>
    public static bool IsShown => SpecialInputHandler.DisableCursorCount <= 0;

    /// <summary>
    /// The cursor exists, is active and enabled, no handler disables it, and no gamepad menu owns the stick; only
    /// then does the pointer model read it.
    /// </summary>
    public static bool CursorActive => Instance is { IsActiveAndEnabled: true } && IsShown && !ControllerManager.IsMenuNavigationActive;

    /// <summary>World units per second at full speed.</summary>
    public float Speed { get; set; } = 5f;

    /// <summary>Speed gained per second while the stick is pushed.</summary>
    public float Acceleration { get; set; } = 1f;

    public float CurrentSpeed { get; private set; }

    public int FramesVisible { get; private set; }

    public ShapeRenderer? Sprite { get; private set; }

    /// <summary>The cursor of the current world, made (and kept across scene loads) on first use.</summary>
    public static VirtualCursor EnsureInstance()
    {
        var existing = Instance;
        if (existing != null)
        {
            return existing;
        }

        // A cursor made on demand keeps the point a screen parked it on before it existed.
        var parked = CurrentPosition;
        var cursor = new GameObject("VirtualCursor").AddComponent<VirtualCursor>();
        SetWorldPosition(parked);
        return cursor;
    }

    /// <summary>Puts the cursor at (x, y) world units from the camera's centre.</summary>
    public static void SetScreenPosition(float x, float y)
    {
        var camera = Instance?._camera ?? Camera.Main;
        var center = camera == null ? Vector3.Zero : camera.Transform.Position;
        var world = new Vector3(x, y, 0f) + center;
        Place(world, new Vector3(x, y, 0f));
    }

    public static void SetScreenPosition(Vector2 screenPos) => SetScreenPosition(screenPos.X, screenPos.Y);

    /// <summary>Parks the cursor on a world point (task screens put it over a part of their screen).</summary>
    public static void SetWorldPosition(float x, float y)
    {
        var camera = Instance?._camera ?? Camera.Main;
        var center = camera == null ? Vector3.Zero : camera.Transform.Position;
        Place(new Vector3(x, y, 0f), new Vector3(x - center.X, y - center.Y, 0f));
    }

    public static void SetWorldPosition(Vector2 worldPos) => SetWorldPosition(worldPos.X, worldPos.Y);

    protected override void Awake()
    {
        var shared = SharedOfWorld.Get(World);
        if (EngineObject.Exists(shared.Instance) && !ReferenceEquals(shared.Instance, this))
        {
            Destroy(GameObject);
            return;
        }

        shared.Instance = this;
        DontDestroyOnLoad(GameObject);
        var arrow = new GameObject("Arrow");
        arrow.Transform.SetParent(Transform, worldPositionStays: false);
        Sprite = arrow.AddComponent<ShapeRenderer>();
        Sprite.Shapes.Add(Shape.Polygon([new(0f, 0f), new(0f, -0.36f), new(0.1f, -0.27f), new(0.17f, -0.42f), new(0.23f, -0.39f), new(0.16f, -0.25f), new(0.28f, -0.25f)], Color.White));
        Sprite.Shapes.Add(Shape.Polygon([new(0f, 0f), new(0f, -0.36f), new(0.1f, -0.27f), new(0.17f, -0.42f), new(0.23f, -0.39f), new(0.16f, -0.25f), new(0.28f, -0.25f)], Color.Black, filled: false, thickness: 0.025f));
        Sprite.Visible = false;
    }

    protected override void OnEnable()
    {
        _camera = Camera.Main;
        if (_camera != null)
        {
            SetScreenPosition(0f, 0f);
        }

        FramesVisible = 0;
        if (Sprite != null)
        {
            Sprite.Visible = false;
        }
    }

    protected override void Start()
    {
        _camera = Camera.Main;
        _position = new Vector3(CurrentPosition, 0f) - (_camera?.Transform.Position ?? Vector3.Zero);
    }

    protected override void Update()
    {
        var shared = SharedOfWorld.Get(World);
        var axes = new Vector2(InputPlayer.GetAxisRaw(shared.HorizontalAxis), InputPlayer.GetAxisRaw(shared.VerticalAxis));
        if (ActiveInputManager.CurrentControlType != ActiveInputManager.InputType.Joystick || SpecialInputHandler.Count > 0)
        {
            FramesVisible = 0;
            SetSpriteVisible(false);
        }
        else if (FramesVisible < MinFramesToAppear)
        {
            FramesVisible++;
        }
        else
        {
            SetSpriteVisible(true);
        }

        if (ControllerManager.IsMenuNavigationActive)
        {
            // A gamepad menu owns the stick: the cursor stays where it was and hides.
            SetSpriteVisible(false);
            return;
        }

        var dt = World.Time.DeltaTime;
        if (axes.Length() > Deadzone)
        {
            CurrentSpeed = MathF.Min(CurrentSpeed + (dt * Acceleration), Speed);
            _position += new Vector3(axes * dt * CurrentSpeed, 0f);
        }
        else
        {
            CurrentSpeed = 0f;
        }

        if (!EngineObject.Exists(_camera))
        {
            _camera = Camera.Main;
        }

        if (_camera != null)
        {
            var bounds = new Vector2(_camera.Aspect * _camera.OrthographicSize, _camera.OrthographicSize);
            _position = new Vector3(Math.Clamp(_position.X, -bounds.X, bounds.X), Math.Clamp(_position.Y, -bounds.Y, bounds.Y), _position.Z);
            var world = _position + _camera.Transform.Position;
            Transform.Position = world with { Z = -500f };
            shared.Position = new Vector2(world.X, world.Y);
        }

        shared.ButtonDown = InputPlayer.GetButton(InputConsts.Action.MenuConfirm);
    }

    protected override void OnDestroy()
    {
        var shared = SharedOfWorld.Get(World);
        if (ReferenceEquals(shared.Instance, this))
        {
            shared.Instance = null;
        }
    }

    private static void Place(Vector3 world, Vector3 relative)
    {
        var shared = SharedOfWorld.Value;
        shared.Position = new Vector2(world.X, world.Y);
        var cursor = Instance;
        if (cursor != null)
        {
            cursor._position = relative;
            cursor.Transform.Position = world with { Z = -500f };
        }
    }

    private void SetSpriteVisible(bool visible)
    {
        if (Sprite != null)
        {
            Sprite.Visible = visible;
        }
    }

    private sealed class Shared
    {
        public VirtualCursor? Instance { get; set; }

        public Vector2 Position { get; set; }

        public bool ButtonDown { get; set; }

        public int HorizontalAxis { get; set; } = InputConsts.Action.MenuHorizontal;

        public int VerticalAxis { get; set; } = InputConsts.Action.MenuVertical;
    }
}
