using System.Numerics;
using Engine.Core;
using Engine.Drawing;
using Quorvane.Game.Ship;
using Quorvane.Game.Ship.Maps;
using Quorvane.Game.Ship.Maps.Rooms;
using Quorvane.Game.Ship.Systems;

namespace Quorvane.Checks.Ship;

/// <summary>
/// Check scenes for the ship's particles, through the ship as a match builds it: the spaceship's garbage hatch
/// opening again each time its clip ends, throwing its rubbish; and the first headquarters chamber shut for its spray
/// with the sprayers running. No network runs, so the scene steps the chamber itself, as the ship would.
/// </summary>
public static class ParticlesCheckScene
{
    public const string HatchSceneName = "GarbageHatch";
    public const string SprayersSceneName = "DeconSprayers";

    /// <summary>The hatch's view: centred a little below the hatch, where the rubbish flies.</summary>
    public static readonly Vector2 HatchOffset = new(0f, -1.5f);
    public const float HatchSize = 2.5f;

    public const float ChamberSize = 4f;

    public static Vector2 HatchCenter =>
        ShipBuilder.ToVector(ShipMapLoader.Load(ShipMapLoader.SpaceshipId).EffectAnchors.First(a => a.Kind == EffectAnchorKind.GarbageHatch).Position) + HatchOffset;

    public static Vector2 ChamberCenter
    {
        get
        {
            var area = ShipMapLoader.Load(ShipMapLoader.HeadquartersId).Decontaminations[0].Area.Select(ShipBuilder.ToVector).ToList();
            return area.Aggregate(Vector2.Zero, (a, p) => a + p) / area.Count;
        }
    }

    public static void BuildHatch()
    {
        MakeCamera(HatchCenter, HatchSize);
        var root = QuorvaneGame.BuildShip(ShipMapLoader.SpaceshipId, QuorvaneGame.FirstShipSpawnId + ShipMapLoader.SpaceshipId);
        root.AddComponent<HatchOpener>().Ship = root.GetComponent<ShipStatus>();
    }

    public static void BuildSprayers()
    {
        MakeCamera(ChamberCenter, ChamberSize);
        var root = QuorvaneGame.BuildShip(ShipMapLoader.HeadquartersId, QuorvaneGame.FirstShipSpawnId + ShipMapLoader.HeadquartersId);
        var chamber = root.GetComponentsInChildren<DeconSystem>(includeInactive: true).First();
        root.AddComponent<ChamberStepper>().Chamber = chamber;
    }

    private static void MakeCamera(Vector2 center, float size)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = size;
        camera.Transform.Position = new Vector3(center, -10f);
    }

    /// <summary>Opens the hatch whenever it is shut; the ship's own rule ignores the calls while the clip plays.</summary>
    private sealed class HatchOpener : Behaviour
    {
        public ShipStatus? Ship { get; set; }

        protected override void Update() => Ship?.OpenHatch();
    }

    /// <summary>
    /// Starts a pass through the chamber and takes its entry phase in one step, so the chamber is shut and spraying
    /// from the first frames; then steps it each fixed step.
    /// </summary>
    private sealed class ChamberStepper : Behaviour
    {
        private bool _begun;

        public DeconSystem? Chamber { get; set; }

        protected override void FixedUpdate()
        {
            if (Chamber == null)
            {
                return;
            }

            if (!_begun)
            {
                _begun = true;
                Chamber.RepairDamage(null, DeconSystem.HeadDownCmd);
                Chamber.Detoriorate(Chamber.DoorOpenTime);
                return;
            }

            Chamber.Detoriorate(Time.FixedDeltaTime);
        }
    }
}
