using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.SceneBehaviours;

namespace Kelo.Scenes.Studio;

/// <summary>
/// Places the studio's camera so the chosen view fills the picture: the whole body, the head, both hands or one.
/// The frame is measured every frame on where the skin is (each bone's share of every piece, moved with the
/// bones), so a slider at either end, a tall or short avatar and what it wears all stay inside the picture.
/// Nothing is allocated per frame once a build's meshes have been measured.
/// </summary>
public sealed class StudioCamera : Behaviour
{
    /// <summary>Vertical field of view in degrees: narrow, as a portrait lens, so the body keeps its proportions.</summary>
    public const float FieldOfView = 30f;

    /// <summary>Room left round the framed part, as a share of its size.</summary>
    public const float Margin = 0.1f;

    /// <summary>Degrees the three-quarter view is turned from the front towards the avatar's right (+x; positive yaws turn that way).</summary>
    public const float ThreeQuarterYaw = 40f;

    /// <summary>
    /// Degrees a hand's view is turned from the front towards that hand's side: the back of the hand and the
    /// thumb's side both face the camera, so the thumb shows apart from the fingers.
    /// </summary>
    public const float HandYaw = 60f;

    static readonly int Head = BoneHash.Of("Head");
    static readonly int LeftHand = BoneHash.Of("LeftHand"), RightHand = BoneHash.Of("RightHand");

    // The body piece whose renderer carries the skin.
    const string SkinPiece = "Skin";

    readonly BoneSkinBoxes _boxes = new();
    int _framedFrames;

    /// <summary>The avatar framed.</summary>
    public AvatarComponent? Avatar;

    /// <summary>The key light, turned with the camera so every view is lit from over the camera's shoulder; or null.</summary>
    public Transform? KeyLight;

    /// <summary>The key light's pitch, and its yaw in the front view, in degrees.</summary>
    public const float KeyLightPitch = 35f, KeyLightFrontYaw = 200f;

    /// <summary>The canvas of the view buttons, or null.</summary>
    public SceneObject? Panel;

    /// <summary>
    /// The share of the picture's width, about its middle, the framed part is fitted to (1, the whole picture, by
    /// default): the render command frames each hand for half a picture and sets the two halves side by side.
    /// </summary>
    public float WidthShare { get; set; } = 1f;

    /// <summary>The view the camera frames.</summary>
    public StudioView View { get; private set; } = StudioView.Front;

    /// <summary>Whether the avatar is built and the camera has framed it long enough for a picture of it.</summary>
    public bool Ready => _framedFrames >= 2;

    /// <summary>Frames another view from the next frame on.</summary>
    public void Show(StudioView view)
    {
        View = view;
        _framedFrames = 0;
    }

    /// <summary>Frames a view for a picture of the avatar alone: the view buttons and the help hint are hidden.</summary>
    public void ShowForPicture(StudioView view)
    {
        Show(view);
        Panel?.SetActive(false);
        World?.FindFirst<HelpScreen>()?.SceneObject.SetActive(false);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var skeleton = Avatar?.AvatarData.skeleton;
        if (Avatar == null || !Avatar.IsCreated || skeleton == null || World == null) return;
        var root = Avatar.Transform;
        var leftHand = skeleton.GetBoneTransform(LeftHand);
        var rightHand = skeleton.GetBoneTransform(RightHand);
        float yaw = View switch
        {
            StudioView.Back => 180f,
            StudioView.Side => 90f,
            StudioView.ThreeQuarter => ThreeQuarterYaw,
            StudioView.LeftHand => HandYaw * SideOf(root, leftHand),
            StudioView.RightHand => HandYaw * SideOf(root, rightHand),
            _ => 0f,
        };
        // From the avatar towards the camera, turned about the vertical from the avatar's forward.
        var toCamera = Vector3.Normalize(Vector3.Transform(root.TransformDirection(Vector3.UnitZ), Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), yaw * Conventions.Deg2Rad)));
        var right = Vector3.Normalize(Vector3.Cross(new Vector3(0f, 1f, 0f), toCamera));

        var box = new Extent(right, toCamera);
        switch (View)
        {
            case StudioView.Face:
                var head = skeleton.GetBoneTransform(Head);
                SkinExtent(ref box, Avatar, head);
                // Hair or a helmet on the crown stays in; hair hanging to the shoulders does not widen the frame.
                var worn = new Extent(right, toCamera);
                SkinExtent(ref worn, Avatar, head, worn: true);
                if (worn.Any && box.Any) box.MaxUp = MathF.Max(box.MaxUp, worn.MaxUp);
                break;
            case StudioView.Hands:
                if (leftHand != null) SkinExtent(ref box, Avatar, leftHand);
                if (rightHand != null) SkinExtent(ref box, Avatar, rightHand);
                break;
            case StudioView.LeftHand:
                if (leftHand != null) SkinExtent(ref box, Avatar, leftHand);
                break;
            case StudioView.RightHand:
                if (rightHand != null) SkinExtent(ref box, Avatar, rightHand);
                break;
            default:
                SkinExtent(ref box, Avatar, null);
                box.Add(root.Position);
                break;
        }
        if (!box.Any) return;

        int w = World.Input.ScreenWidth, h = World.Input.ScreenHeight;
        float aspect = h > 0 ? w * System.Math.Clamp(WidthShare, 0.05f, 1f) / h : 1f;
        float tan = MathF.Tan(FieldOfView * 0.5f * Conventions.Deg2Rad);
        float halfHeight = (box.MaxUp - box.MinUp) * 0.5f * (1f + Margin);
        float halfWidth = (box.MaxRight - box.MinRight) * 0.5f * (1f + Margin);
        // The distance is to the front of the framed part, so a wide pose does not poke out of the picture.
        float distance = MathF.Max(halfHeight / tan, halfWidth / (tan * aspect)) + box.FrontDepth;
        var center = box.Center;
        Transform.Position = center + toCamera * distance;
        Transform.LookAt(center);
        if (KeyLight != null) KeyLight.Rotation = Conventions.FromEuler(KeyLightPitch, KeyLightFrontYaw + yaw, 0);
        _framedFrames++;
    }

    // The whole body takes every piece, so a garment never pokes out of the picture; a close-up (under a bone)
    // takes the skin alone, or long hair hanging from the head would frame the shoulders instead of the face,
    // or with worn set every piece but the skin.
    void SkinExtent(ref Extent box, AvatarComponent avatar, Transform? under, bool worn = false)
    {
        for (int r = 0; r < avatar.RendererCount; r++)
        {
            var renderer = avatar.RendererAt(r);
            if (!renderer.Enabled || !renderer.Visible || renderer.Mesh is not { } mesh) continue;
            if (under != null && (renderer.SceneObject.Name == SkinPiece) == worn) continue;
            var boxes = _boxes.Of(mesh);
            var bones = renderer.Bones;
            int n = System.Math.Min(boxes.Length, bones.Length);
            for (int i = 0; i < n; i++)
            {
                var bone = bones[i];
                if (bone == null || !boxes[i].Any || under != null && !bone.IsChildOf(under)) continue;
                var toWorld = bone.LocalToWorldMatrix;
                var (min, max) = (boxes[i].Min, boxes[i].Max);
                for (int c = 0; c < 8; c++)
                {
                    var corner = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
                    box.Add(Vector3.Transform(corner, toWorld));
                }
            }
        }
    }

    // +1 for a bone on the side the positive yaws turn the camera to (the avatar's right, +x), -1 for the other.
    static float SideOf(Transform root, Transform? bone) =>
        bone != null && root.InverseTransformPoint(bone.Position).X > 0f ? 1f : -1f;

    /// <summary>
    /// The extent of points along the camera's right, the vertical and the way towards the camera (the first two
    /// are horizontal and square to each other, so the three axes are independent).
    /// </summary>
    struct Extent(Vector3 right, Vector3 toCamera)
    {
        public readonly Vector3 Right = right;
        readonly Vector3 _toCamera = toCamera;
        public float MinRight = float.MaxValue, MaxRight = float.MinValue;
        public float MinUp = float.MaxValue, MaxUp = float.MinValue;
        float _minDepth = float.MaxValue, _maxDepth = float.MinValue;
        public bool Any;

        public void Add(Vector3 p)
        {
            float r = Vector3.Dot(p, Right), d = Vector3.Dot(p, _toCamera);
            MinRight = MathF.Min(MinRight, r); MaxRight = MathF.Max(MaxRight, r);
            MinUp = MathF.Min(MinUp, p.Y); MaxUp = MathF.Max(MaxUp, p.Y);
            _minDepth = MathF.Min(_minDepth, d); _maxDepth = MathF.Max(_maxDepth, d);
            Any = true;
        }

        /// <summary>How far the nearest point stands in front of the middle, towards the camera.</summary>
        public readonly float FrontDepth => (_maxDepth - _minDepth) * 0.5f;

        /// <summary>The middle of the extent, in the world.</summary>
        public readonly Vector3 Center =>
            Right * ((MinRight + MaxRight) * 0.5f) + new Vector3(0f, 1f, 0f) * ((MinUp + MaxUp) * 0.5f) + _toCamera * ((_minDepth + _maxDepth) * 0.5f);
    }
}
