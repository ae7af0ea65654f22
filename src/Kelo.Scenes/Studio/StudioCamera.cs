using System.Numerics;
using Kelo.AvatarLayer.Components;
using Kelo.AvatarLayer.Skeletons;
using Kelo.Engine.Math;
using Kelo.Engine.Scene;
using Kelo.SceneBehaviours;

namespace Kelo.Scenes.Studio;

/// <summary>
/// Places the studio's camera so the chosen view fills the picture: the whole body, the face, or both hands. The
/// frame is measured on the avatar's bones every frame (after its build, and after a new code changes its
/// height), so a tall or short avatar is framed as well as the default one. Nothing is allocated per frame.
/// </summary>
public sealed class StudioCamera : Behaviour
{
    /// <summary>Vertical field of view in degrees: narrow, as a portrait lens, so the body keeps its proportions.</summary>
    public const float FieldOfView = 30f;

    /// <summary>Room left round the framed part, as a share of its size.</summary>
    public const float Margin = 0.1f;

    /// <summary>Degrees the three-quarter view is turned from the front towards the avatar's left.</summary>
    public const float ThreeQuarterYaw = 40f;

    static readonly int Head = BoneHash.Of("Head"), Neck = BoneHash.Of("Neck");
    static readonly int LeftEye = BoneHash.Of("LeftEye"), RightEye = BoneHash.Of("RightEye");
    static readonly int LeftHand = BoneHash.Of("LeftHand"), RightHand = BoneHash.Of("RightHand");

    int _framedFrames;

    /// <summary>The avatar framed.</summary>
    public AvatarComponent? Avatar;

    /// <summary>The key light, turned with the camera so every view is lit from over the camera's shoulder; or null.</summary>
    public Transform? KeyLight;

    /// <summary>The key light's pitch, and its yaw in the front view, in degrees.</summary>
    public const float KeyLightPitch = 35f, KeyLightFrontYaw = 200f;

    /// <summary>The canvas of the view buttons, or null.</summary>
    public SceneObject? Panel;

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
        float yaw = View switch
        {
            StudioView.Back => 180f,
            StudioView.Side => 90f,
            StudioView.ThreeQuarter => ThreeQuarterYaw,
            _ => 0f,
        };
        // From the avatar towards the camera, turned about the vertical from the avatar's forward.
        var toCamera = Vector3.Normalize(Vector3.Transform(root.TransformDirection(Vector3.UnitZ), Quaternion.CreateFromAxisAngle(new Vector3(0f, 1f, 0f), yaw * Conventions.Deg2Rad)));
        var right = Vector3.Normalize(Vector3.Cross(new Vector3(0f, 1f, 0f), toCamera));

        var box = new Extent(right, toCamera);
        switch (View)
        {
            case StudioView.Face: FaceExtent(ref box, skeleton); break;
            case StudioView.Hands: HandsExtent(ref box, skeleton); break;
            default: BodyExtent(ref box, skeleton, root.Position); break;
        }
        if (!box.Any) return;

        int w = World.Input.ScreenWidth, h = World.Input.ScreenHeight;
        float aspect = h > 0 ? w / (float)h : 1f;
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

    static void BodyExtent(ref Extent box, Skeleton skeleton, Vector3 feet)
    {
        for (int i = 0; i < skeleton.BoneCount; i++)
            if (!skeleton.IsRemoved(i)) box.Add(skeleton.GetBone(i).Position);
        box.Add(feet);
        if (skeleton.GetBoneTransform(Head) is { } head && skeleton.GetBoneTransform(Neck) is { } neck)
            box.Add(head.Position + new Vector3(0f, 1f, 0f) * HeadTop(head.Position, neck.Position));
    }

    // Measured by the eyes: their spacing scales with the head on every race and DNA, and the head from crown to
    // chin is about three and a half spacings tall, with the eyes half-way.
    static void FaceExtent(ref Extent box, Skeleton skeleton)
    {
        var left = skeleton.GetBoneTransform(LeftEye);
        var right = skeleton.GetBoneTransform(RightEye);
        if (left == null || right == null) return;
        var eyes = (left.Position + right.Position) * 0.5f;
        float spacing = MathF.Max(0.02f, Vector3.Distance(left.Position, right.Position));
        var middle = eyes - new Vector3(0f, 1f, 0f) * (0.15f * spacing);
        box.Add(middle + new Vector3(0f, 1f, 0f) * (2f * spacing));
        box.Add(middle - new Vector3(0f, 1f, 0f) * (2f * spacing));
        box.Add(middle + box.Right * (1.6f * spacing));
        box.Add(middle - box.Right * (1.6f * spacing));
    }

    static void HandsExtent(ref Extent box, Skeleton skeleton)
    {
        foreach (int hash in (ReadOnlySpan<int>)[LeftHand, RightHand])
        {
            if (skeleton.GetBoneTransform(hash) is not { } hand) continue;
            // The hand bone sits at the wrist; the fingers reach about a hand's length past it, down the arm's line.
            var along = hand.Parent != null ? hand.Position - hand.Parent.Position : new Vector3(0f, -1f, 0f);
            var dir = along.LengthSquared() > 1e-8f ? Vector3.Normalize(along) : new Vector3(0f, -1f, 0f);
            box.Add(hand.Position - dir * 0.03f);
            box.Add(hand.Position + dir * 0.2f);
            box.Add(hand.Position + dir * 0.1f + box.Right * 0.06f);
            box.Add(hand.Position + dir * 0.1f - box.Right * 0.06f);
        }
    }

    // The head bone sits at the base of the skull; the crown is about one and a half neck lengths above it.
    static float HeadTop(Vector3 head, Vector3 neck) => MathF.Max(0.1f, (head - neck).Length() * 2.2f);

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
