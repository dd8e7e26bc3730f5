using System.Numerics;
using Kiva.Engine;
using Kiva.Engine.UI.Templates;
using Kiva.ModelGen;

namespace Kiva.Galleries;

/// <summary>
/// The 3D gallery: a generated skinned figure that idles and now and then cross-fades into a wave, a wand held
/// in its right hand, a ball that drops onto a block again and again, and a close-up of the figure drawn into a
/// render texture and shown in the corner. The set is the scene template "Scenes/Galleries/ModelGallery".
/// </summary>
public sealed class ModelGalleryScene : IGalleryScene
{
    public const string SceneName = "ModelGallery";

    public string Name => SceneName;

    public string TemplatePath => "Scenes/Galleries/ModelGallery";

    public void Build(Scene scene)
    {
        var model = GltfImporter.Load(HumanoidFigure.BuildGlb(new FigureStyle { Segments = 32 }), "Figure.glb") ?? throw new InvalidOperationException("the generated figure did not load");
        var figure = EngineObject.Instantiate(model.Root);
        figure.Name = "Figure";
        figure.Transform.Position = new Vector3(-0.14f, 0, 0);
        figure.Transform.Rotation = MathX.Euler(0, 12, 0);
        var animator = figure.AddComponent<Animator>();
        var controller = AnimatorController.FromClips(model.Clips);
        controller.DefaultState = controller.Find("idle");
        controller.Find("wave")!.AddExitTransition(controller.Find("idle")!, exitTime: 1f, duration: 0.3f);
        animator.Controller = controller;
        figure.AddComponent<WaveNowAndThen>();
        AddWand(figure.Transform.Find("Figure/Hips/Spine/Chest/UpperArm.R/LowerArm.R/Hand.R")!);

        var preview = new GameObject("Preview Camera");
        var previewCam = preview.AddComponent<Camera>();
        previewCam.TargetTexture = new RenderTexture(220, 220);
        previewCam.BackgroundColor = new Color(1f, 0.95f, 0.86f);
        previewCam.FieldOfView = 30;
        previewCam.Depth = -1;
        preview.Transform.SetParent(figure.Transform, false);
        preview.Transform.LocalPosition = new Vector3(0, 1.5f, -1.1f);
        preview.Transform.LocalRotation = MathX.Euler(5, 0, 0);

        GameObject.Find("Captions")!.GetComponent<GalleryCaptions>()!.Show(previewCam.TargetTexture, animator);
    }

    /// <summary>A small star wand held in the hand: a rigid part that follows its bone.</summary>
    private static void AddWand(Transform hand)
    {
        var wand = new GameObject("Wand", hand);
        wand.Transform.LocalPosition = new Vector3(0, -0.04f, -0.03f);
        wand.Transform.LocalRotation = MathX.Euler(-70, 0, 0);
        var stick = new GameObject("Stick", wand.Transform);
        stick.AddComponent<MeshRenderer>().Set(Primitives.Cylinder(0.012f, 0.3f, 10), new Color(0.95f, 0.85f, 0.6f));
        stick.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        var star = new GameObject("Star", wand.Transform);
        star.AddComponent<MeshRenderer>().Set(Primitives.Sphere(0.05f, 12, 8), new Color(1f, 0.85f, 0.2f));
        star.Transform.LocalPosition = new Vector3(0, 0.27f, 0);
    }

    /// <summary>Cross-fades from idle into the wave a second after start and every four seconds after that.</summary>
    public sealed class WaveNowAndThen : Behaviour
    {
        protected override void Start() => InvokeRepeating(() => GetComponent<Animator>()!.CrossFadeInFixedTime("wave", 0.3f), 1f, 4f);
    }

    /// <summary>Puts the ball back up and lets it fall again every three seconds; counts the contacts it begins.</summary>
    [TemplateComponent]
    public sealed class DropAgain : Behaviour
    {
        public Vector3 From { get; set; }

        public int Contacts { get; private set; }

        protected override void Start()
        {
            Transform.Position = From;
            InvokeRepeating(Reset, 3f, 3f);
        }

        private void Reset()
        {
            Transform.Position = From;
            GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        }

        protected override void OnCollisionEnter(Collision collision) => Contacts++;
    }

    /// <summary>The title, the preview picture in its frame and what is happening.</summary>
    [TemplateComponent]
    public sealed class GalleryCaptions : Behaviour, IOverlayDrawer
    {
        private RenderTexture? preview;
        private Animator? animator;

        public DropAgain? Ball { get; set; }

        public Camera? OverlayCamera => null;

        public int OverlayOrder => 0;

        public void Show(RenderTexture texture, Animator figure)
        {
            preview = texture;
            animator = figure;
        }

        protected override void OnEnable() => GameObject.Engine.Rendering.AddOverlay(this);

        protected override void OnDisable() => GameObject.Engine.Rendering.RemoveOverlay(this);

        public void DrawOverlay(OverlayList list)
        {
            var w = GameObject.Engine.Screen.Width;
            var h = GameObject.Engine.Screen.Height;
            var ink = new Color(0.25f, 0.16f, 0.35f);
            list.Add(new OverlayText(Font.DefaultBold, "模型展示 · Model gallery", new Vector2(28, h - 34), 30, ink));
            if (preview is not null)
            {
                var size = 200f;
                var frame = new Rect(w - size - 28, h - size - 96, size, size);
                list.Add(new OverlayRect(new Rect(frame.X - 6, frame.Y - 6, size + 12, size + 12), new Color(1, 1, 1, 0.95f), 14));
                list.Add(new OverlayImage(preview, frame, new Rect(0, 0, 1, 1), Color.White));
                list.Add(new OverlayText(Font.Default, "预览 Preview", new Vector2(frame.X, frame.Y - 12), 20, ink));
            }
            var state = animator.Alive() ? animator.GetCurrentAnimatorStateInfo().Name : "";
            list.Add(new OverlayText(Font.Default, $"动作 clip: {state}", new Vector2(28, 96), 22, ink));
            list.Add(new OverlayText(Font.Default, $"碰撞 contacts: {Ball?.Contacts ?? 0}", new Vector2(28, 62), 22, ink));
        }
    }
}
