/*
 * Registers a scene builder under the name "Demo", which Main does before loading the first scene,
 * so "--scene Demo" can open it. Build lays out the world objects first and then hands the asset
 * registry to BuildUi for the canvas on top. After that the scene changes through Spinner, which
 * turns the boxes on every update, and through the button's callback, which counts taps, plays a
 * generated sound and rewrites its own label.
 */
using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Art;
using Game.Scenes;

namespace App;

/// <summary>A small scene that shows the window works: a checkered ground, boxes, sprites, a text and a button.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Register(EngineRuntime runtime)
    {
        runtime.Scenes.Register(Name, Build);
    }

    private static void Build(Scene scene)
    {
        SceneKit.TiltedCamera(9f, new Color(0.42f, 0.66f, 0.86f));
        SceneKit.CheckeredGround(6, new Color(0.45f, 0.72f, 0.3f), new Color(0.4f, 0.66f, 0.27f));

        // The loop below indexes this by box number, so it needs at least as many colors as there
        // are boxes.
        var colors = new[] { new Color(0.85f, 0.3f, 0.25f), new Color(0.95f, 0.75f, 0.2f), new Color(0.3f, 0.5f, 0.9f), new Color(0.6f, 0.4f, 0.8f) };
        for (var i = 0; i < 4; i++)
        {
            var box = new SceneObject($"Box{i}");
            // Gives x = -4.5, -1.5, 1.5, 4.5 with z alternating between -1.5 and 1.5. The height
            // 0.75 is half the 1.5 scale, which rests a centered unit box on y = 0.
            box.Transform.LocalPosition = new Vector3((i * 3f) - 4.5f, 0.75f, (i % 2 * 3f) - 1.5f);
            box.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
            box.AddComponent<MeshRenderer>().Color = colors[i];
            // Speeds of 20, 35, 50 and 65, so the boxes visibly drift apart as they turn.
            box.AddComponent<Spinner>().Speed = 20 + (i * 15);
        }

        var pillar = new SceneObject("Pillar");
        pillar.Transform.LocalPosition = new Vector3(0, 1f, 4f);
        pillar.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        var cyl = pillar.AddComponent<MeshRenderer>();
        cyl.Shape = MeshShape.Cylinder;
        cyl.Color = new Color(0.8f, 0.8f, 0.75f);

        var ring = new SceneObject("Range");
        // Shares the pillar's x and z, so the circle runs around it; the 0.02 keeps the line out
        // of the plane y = 0.
        ring.Transform.LocalPosition = new Vector3(0, 0.02f, 4f);
        var line = ring.AddComponent<LineRenderer>();
        line.SetCircle(2.5f);
        line.Color = new Color(1, 1, 1, 0.8f);
        line.Width = 0.08f;

        var assets = EngineRuntime.Current.Assets;
        (StructureKind Kind, int Level, Vector3 At)[] structures =
        {
            (StructureKind.Castle, 3, new Vector3(-3f, 0, 3.5f)),
            (StructureKind.GoldMine, 2, new Vector3(3.5f, 0, 3.5f)),
            (StructureKind.Cannon, 4, new Vector3(-4f, 0, -3.5f)),
            (StructureKind.ObstacleTree, 1, new Vector3(4.5f, 0, -4f)),
        };
        foreach (var (kind, level, at) in structures)
        {
            var o = new SceneObject(kind.ToString());
            o.Transform.Position = at;
            var sprite = o.AddComponent<SpriteRenderer>();
            sprite.Sprite = assets.Load<Sprite>(GameArt.StructurePath(kind, level));
            sprite.Size = new Vector2(3.2f, 3.2f);
            // Places the object's position at mid-width and 0.12 of the height, about 0.38 of the
            // 3.2 units, instead of at the picture's center.
            sprite.Pivot = new Vector2(0.5f, 0.12f);
        }

        BuildUi(assets);
    }

    private static void BuildUi(AssetRegistry assets)
    {
        var canvas = Ui.CreateCanvas("DemoCanvas");
        var panel = Ui.CreateImage(canvas.Owner, "TitlePanel", assets.Load<Sprite>(ImageFactory.PanelPath), size: new Vector2(900, 120));
        // Sliced drawing stretches the middle of the picture and keeps its border from being
        // distorted at this wide size.
        panel.ImageType = UiImageType.Sliced;
        panel.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -30), new Vector2(900, 120));
        var title = Ui.CreateText(panel.Owner, "Title", "Village Wars \u2013 Àpa kabar, désa!", 44, new Color(0.3f, 0.18f, 0.08f));
        title.Rect.StretchToParent(0, 0, 0, 0);
        title.Bold = true;

        var clicks = 0;
        // Declared before the button because the callback captures it, and filled in afterwards
        // from the finished button. The callback's label! relies on that assignment having run
        // before the first tap.
        UiText? label = null;
        var click = new AudioClip("DemoClick", 0.12f, 22050, () =>
        {
            // a short falling blip, made here rather than loaded
            var samples = new float[(int)(22050 * 0.12f)];
            // About 2646 samples. The rate 22050 and the length 0.12 recur in the clip's
            // arguments, the array size and the formula, and must change together.
            for (var i = 0; i < samples.Length; i++)
            {
                var t = i / 22050f;
                // The phase (880 - 2000t) * t has the slope 880 - 4000t, so the pitch falls from
                // 880 Hz to 400 Hz at 0.12 s. The linear fade reaches zero there, which avoids a
                // click at the end, and 0.4 caps the loudness.
                samples[i] = MathF.Sin(MathF.Tau * (880f - (2000f * t)) * t) * (1f - (t / 0.12f)) * 0.4f;
            }

            return samples;
        });
        var speaker = canvas.Owner.AddComponent<AudioSource>();
        var button = Ui.CreateButton(canvas.Owner, "DemoButton", "Tap me", () =>
        {
            clicks++;
            speaker.PlayOneShot(click);
            label!.Text = clicks == 1 ? "Tapped once" : $"Tapped {clicks} times";
        }, new Vector2(360, 110), assets.Load<Sprite>(ImageFactory.ButtonPath(ButtonColor.Green)));
        button.Owner.GetComponent<UiImage>()!.ImageType = UiImageType.Sliced;
        button.Rect.Place(UiAnchor.LowerRight, new Vector2(-60, 60), new Vector2(360, 110));
        // Depends on CreateButton naming its text child "Label"; under another name this line
        // would fail while the scene is being built.
        label = button.Owner.FindChild("Label")!.GetComponent<UiText>()!;
        label.FontSize = 40;
        label.Color = Color.White;
        label.Bold = true;

        var input = Ui.CreateInputField(canvas.Owner, "NameField", "Your name", characterLimit: 16, size: new Vector2(480, 90));
        input.Rect.Place(UiAnchor.LowerLeft, new Vector2(60, 60), new Vector2(480, 90));
    }

    public sealed class Spinner : Component
    {
        public float Speed = 45f;

        protected override void OnUpdate()
        {
            var e = Transform.LocalEulerAngles;
            // Scaling by the frame time keeps the turn rate the same at any frame rate: a Speed of
            // 20 adds about 0.33 in a frame of 1/60 s. X and Z are carried over unchanged.
            Transform.LocalEulerAngles = e with { Y = e.Y + (Speed * Time.DeltaTime) };
        }
    }
}
