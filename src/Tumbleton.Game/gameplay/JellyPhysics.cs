using System.Numerics;
using Tumbleton.Engine;

namespace Tumbleton.Gameplay;

/// <summary>
/// The jelly's body: keeps the soft body of control points on its column, scales gravity for rising and falling,
/// checks the ground, jumps on a tap, sprays droplets and dies on a "DeathPlane".
/// </summary>
public sealed partial class JellyPhysics : Behaviour
{
    /// <summary>Parent of the control points (each a small sphere body joined to others by springs).</summary>
    public SceneObject? armature;

    /// <summary>Template of one splash droplet.</summary>
    public SceneObject? splashPrefab;

    // authoring parameters: read when a template's soft body is built, not while the game runs
    public float spring = 1f;
    public float damper = 0.1f;
    public float shortSpringRad = 17f;
    public float longSpringRad = 32f;
    public float mass = 1f;
    public float controlPointsLinearDrag;
    public float controlPointsAngularDrag = 0.01f;
    public PhysicsMaterial? controlPointsPhysicsMaterial;

    /// <summary>Whether the ground ray hit on the last check.</summary>
    public bool onGround = true;

    /// <summary>The ground ray is <c>objectHeigh</c> + 0.1 long.</summary>
    public float objectHeigh = 10f;

    /// <summary>Layers that count as ground.</summary>
    public LayerMask groundLayerMask;

    /// <summary>Set for good once a bottom trigger reports the jelly stuck; blocks jumping.</summary>
    public bool stuck;

    /// <summary>Placed at the body's centre every frame.</summary>
    public SceneObject? center;
    public Vector3 centerPos;

    /// <summary>The centre taken before the first frame; its horizontal part is where the body is pinned.</summary>
    public Vector3 centerPosDefault;

    /// <summary>Upward speed given to every control point on a jump; -1 takes the run controller's.</summary>
    public float jumpForce = -1f;

    // authoring parameters
    public float controlPointSphereRad = 0.006f;
    public bool enablePreProcessing = true;

    private SkinnedMeshRenderer? skinnedMesh;
    private bool listening;

    protected override void Awake()
    {
        var gm = GameManager.Instance;
        var state = IsAlive(gm) ? gm!.GameState : GameState.Prepare;
        if (state != GameState.Playing && state != GameState.GameOver)
        {
            // a preview (character selection) is a static model
            DisablePhysicsInCharacterSelectionUI(CharacterRoot.SceneObject);
        }
    }

    protected override void Start()
    {
        BottomTrigger.PlayerGotStuck += OnPlayerGotStuck;
        listening = true;
        skinnedMesh = CharacterRoot.SceneObject.GetComponentInChildren<SkinnedMeshRenderer>(true);
        centerPosDefault = UpdateCenter();
        var gm = GameManager.Instance;
        if (jumpForce == -1f && IsAlive(gm))
        {
            jumpForce = gm!.jumpForce;
        }

        var texture = skinnedMesh?.SharedMaterial?.MainTexture;
        if (texture is not null && IsAlive(gm))
        {
            var colour = texture.GetPixel(0, 0);
            if (gm!.splashMaterial is not null)
            {
                gm.splashMaterial.Color = colour;
            }

            if (gm.blobMaterial is not null)
            {
                gm.blobMaterial.Color = colour;
            }
        }
    }

    protected override void Update()
    {
        CheckGround();
        UpdateCenter();
        if (Input.GetButtonDown("Fire1") && IsPlaying && !stuck && onGround)
        {
            Jump();
        }
    }

    protected override void OnDestroy()
    {
        if (listening)
        {
            BottomTrigger.PlayerGotStuck -= OnPlayerGotStuck;
            listening = false;
        }
    }

    /// <summary>The character's root object: the parent of this object.</summary>
    private Transform CharacterRoot => Transform.Parent ?? Transform;

    private static bool IsPlaying
    {
        get
        {
            var gm = GameManager.Instance;
            return IsAlive(gm) && gm!.GameState == GameState.Playing;
        }
    }

    private void OnPlayerGotStuck() => stuck = true;
}
