/*
 * Loads one scene whose callback builds the camera, the ground and the battle, steps that battle
 * without drawing, then passes the same runtime to the window host. The callback hands the battle
 * back through the outer `battle` variable, so the scene has to be loaded before the stepping loop
 * reads it. The summary is printed before the window opens and describes the moment the stepping
 * stopped.
 */
using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Game.Art;
using Game.Combat;
using Game.Model;

// A defended village under attack, drawn in a real window (run under Xvfb on a server): the battle
// runs headless on its fixed step to the asked second, then a few drawn frames and a screenshot.
// Usage: Battle.Show OUT.png [SECONDS]
var screenshot = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.Combine(Path.GetTempPath(), "battle-show.png");
// The invariant culture reads "12.5" alike on every machine; text that is no number throws.
var seconds = args.Length > 1 ? float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 12f;
const int grid = 28;
var runtime = new EngineRuntime(new EngineOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "battle-show"), Clock = new ManualClock(new DateTime(2026, 1, 1)) });
var plan = BattleSamples.DefendedAttack(grid, 2, 48, 16, 17, 18, 19, 21, 22, 23, 24, 25, StructureKinds.Altar, 16, 18);
// Set before the scene loads, because the callback builds the battle from this plan.
plan.attachViews = BattleViews.Attach;

BattleField? battle = null;
var art = new GameArt();
runtime.Scenes.Register("Show", _ =>
{
    var middle = grid * BattleField.CellSize * 0.5f;
    var centre = new Vector3(middle, BattleField.distFromGround, middle);
    var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
    var camera = cam.AddComponent<Camera>();
    camera.Orthographic = true;
    camera.OrthographicSize = 175f;
    camera.FarClip = 3000f;
    camera.BackgroundColor = new Color(0.3f, 0.52f, 0.25f);
    cam.Transform.Rotation = Transform.FromEuler(new Vector3(40f, 45f, 0f));
    // Needs the rotation set first, since Forward follows from it. Under an orthographic
    // projection the 800 units back don't change the picture's scale, but must stay within the far
    // clip of 3000.
    cam.Transform.Position = centre - (cam.Transform.Forward * 800f);

    var ground = new SceneObject("Ground");
    ground.Transform.Position = new Vector3(middle, BattleField.distFromGround - 1f, middle);
    ground.Transform.LocalScale = new Vector3(grid * BattleField.CellSize, 1, grid * BattleField.CellSize);
    var mesh = ground.AddComponent<MeshRenderer>();
    mesh.Shape = MeshShape.Plane;
    mesh.Color = new Color(0.42f, 0.66f, 0.3f);

    battle = BattleScene.Build(new SceneObject(runtime, "Battle"), plan);
    foreach (var s in battle.structureManager!.listEnemyStructureComponent.Concat(battle.structureManager.listEnemyWallStructureComp))
    {
        var id = s.userStructure!.idbuildings;
        // An id without a known kind or picture is drawn as a castle.
        var kind = StructureKinds.Of(id)?.Picture ?? StructureKind.Castle;
        var level = s.userStructure.structure_level;
        if (s.Owner.GetChild(0).GetComponent<SpriteRenderer>() is { } picture)
        {
            picture.Sprite = new Sprite($"Show/Structure{id}_{level}", 256, 256, () => art.Structure(kind, level));
        }
    }
});
runtime.Scenes.LoadNow("Show");
var stepper = new BattleStepper(runtime);
// A battle that ends before the asked second is shown as it ended.
while (!battle!.isBattleEnded && battle.battleTime < seconds)
{
    stepper.Step();
}

var shots = DefenseShots.Of(battle).towers.Sum(t => t.shotsFired);
var alive = battle.armyGoList.Count(o => o.GetComponent<ArmyComponent2>() is { isDead: false });
Console.WriteLine($"at {battle.battleTime:F1} s: {shots} defense shots fired, {alive} of {battle.totalDeployed} units standing, {battle.destroyedPercentage:F0} % destroyed");
return RaylibHost.Run(runtime, new WindowOptions { Width = 1280, Height = 720, Title = "Battle", MaxFrames = 40, ScreenshotPath = screenshot });
