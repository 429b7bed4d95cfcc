using System.Numerics;
using Spree.Platform;

namespace Spree.Game;

/// <summary>A group of loose pieces on the track: the first runner to touch it falls, and the pieces blow apart.</summary>
public sealed class Obstacle : Component
{
    public bool isThief;
    public MeshCollider[] ChildMeshColliders = [];
    public Rigidbody[] ChildRigidbody = [];
    public SceneObject? ObstacleHitParticle;

    /// <summary>How far the view jolts when the player is knocked down, in world units, and for how long.</summary>
    public const float KnockShake = 0.35f;
    public const float KnockSeconds = 0.4f;

    protected override void Start()
    {
        if (isThief)
        {
            return;
        }
        ObstacleHitParticle = GamesManager.Instance!.ObstacleHitParticle;
        int n = Node.ChildCount;
        ChildMeshColliders = new MeshCollider[n];
        ChildRigidbody = new Rigidbody[n];
        for (int i = 0; i < n; i++)
        {
            SceneObject piece = Node.GetChild(i).Object;
            Rigidbody body = piece.AddComponent(new Rigidbody { IsKinematic = true, Mass = PieceMass(piece) });
            MeshCollider collider = piece.AddComponent(new MeshCollider { Convex = true, Size = PieceSize(piece) });
            ChildRigidbody[i] = body;
            ChildMeshColliders[i] = collider;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isThief || !other.GameObject.CompareTag(SceneNames.PlayerTag) || ChildRigidbody.Length == 0 || !ChildRigidbody[0].IsKinematic)
        {
            return;
        }
        GamesManager.Instance!.PlaySounds(Sounds.Obstacle);
        if (ObstacleHitParticle is not null)
        {
            // Twice the template's size, from the ring of copies made at level load.
            GamesManager.Instance!.ObstacleHits?.Fire(Node.Position);
        }
        PlayerManager? runner = other.Node.Parent?.Object.GetComponentInParent<PlayerManager>();
        if (runner is { isBot: false })
        {
            // The player feels the knock: a jolt of the view and a flash, over whatever the cameras do.
            Engine.Render.Kick.Shake(Engine.Time, KnockShake, KnockSeconds);
            Engine.Render.Kick.Flash(Engine.Time, new Rgba(1f, 0.95f, 0.85f, 0.55f), 0.22f);
        }
        runner?.FallAndStartMove();
        foreach (Rigidbody body in ChildRigidbody)
        {
            body.IsKinematic = false;
        }
        foreach (Rigidbody body in ChildRigidbody)
        {
            body.AddExplosionForce(10.0f, body.Node.Position, 1.0f, 0f, ForceMode.Force);
        }
    }

    // The pieces' size and weight come from their shapes, as a mesh would give them.
    private static Vector3 PieceSize(SceneObject piece) => piece.GetComponent<MeshShape>()?.Size ?? Vector3.One;

    private static float PieceMass(SceneObject piece)
    {
        Vector3 s = PieceSize(piece);
        return MathF.Max(0.02f, s.X * s.Y * s.Z * 0.2f);
    }
}
