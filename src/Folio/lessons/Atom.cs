using System.Numerics;
using Folio.Platform.Mathematics;
using Folio.Platform.Rendering;
using Folio.Platform.Scenes;

namespace Folio.lessons;

/// <summary>
/// A living nucleus drawn as two instanced batches of one sphere mesh, protons then neutrons. Each
/// nucleon flows from where it is towards a target inside a unit ball; targets are nudged at random and
/// every sphere trembles a little each frame. Enabling the atom grows it in from almost nothing, with the
/// nucleons flying in from five radii out; <see cref="Collapse"/> shrinks it away five times faster.
/// </summary>
public sealed class Atom : Component
{
    public const int AtomLayer = 9;

    /// <summary>The fixed orientations shared out to the spheres.</summary>
    private const int RotationCount = 10;

    private const float SmallestScale = 0.001f;
    private const float CollapsedLocalScale = 0.01f;

    public float Radius = 1f;
    public float NucleusFlowSpeed = 5f;
    public float NucleusJitter = 0.05f;
    public float NucleusHoldShape = 0.5f;
    public float NucleusChangeSpeedOdds = 0.25f;
    public Transform? ScaleTransform;
    public bool Collapse;
    public int NumProtons;
    public int NumNeutrons;
    public Mesh? Mesh;
    public Material? ProtonMat;
    public Material? NeutronMat;

    internal Vector3[]? nucleusTargetPositions;
    internal Vector3[]? nucleusCurrentPositions;
    internal Matrix4x4[]? protonMatrixes;
    internal Matrix4x4[]? neutronMatrixes;
    internal Quaternion[]? randomRotations;
    internal Vector3 atomScale;
    internal Vector3 finalScale;

    private bool instancingOn;

    /// <summary>The random numbers of the nudges and trembles; tests seed it.</summary>
    internal Random Random { get; set; } = new();

    /// <summary>The proton count in use: a negative count counts as none.</summary>
    internal int Protons => Math.Max(0, NumProtons);

    internal int Neutrons => Math.Max(0, NumNeutrons);

    /// <summary>Makes sure the working arrays exist and fit the counts; a change of the counts rebuilds them and the nucleus flies in again.</summary>
    internal void RefreshProperties()
    {
        if (!instancingOn)
        {
            ProtonMat?.EnableInstancing = true;
            NeutronMat?.EnableInstancing = true;
            instancingOn = true;
        }
        if (randomRotations is null)
        {
            randomRotations = new Quaternion[RotationCount];
            for (var i = 0; i < RotationCount; i++)
            {
                var x = Random.NextSingle() * 360f;
                var y = Random.NextSingle() * 360f;
                var z = Random.NextSingle() * 360f;
                randomRotations[i] = Rotations.FromEuler(x, y, z);
            }
        }
        var total = Protons + Neutrons;
        if (nucleusTargetPositions?.Length == total && nucleusCurrentPositions?.Length == total
            && protonMatrixes?.Length == Protons && neutronMatrixes?.Length == Neutrons)
        {
            return;
        }
        nucleusTargetPositions = new Vector3[total];
        nucleusCurrentPositions = new Vector3[total];
        protonMatrixes = new Matrix4x4[Protons];
        neutronMatrixes = new Matrix4x4[Neutrons];
        for (var i = 0; i < total; i++)
        {
            var target = OnUnitSphere();
            nucleusTargetPositions[i] = target;
            nucleusCurrentPositions[i] = target * 5f;
        }
    }

    protected override void OnEnable()
    {
        RefreshProperties();
        atomScale = new Vector3(SmallestScale);
        Transform.LocalScale = new Vector3(CollapsedLocalScale);
        ScaleTransform ??= Transform.Parent;
    }

    protected override void OnUpdate()
    {
        RefreshProperties();
        var p = Transform.Position;
        var targets = nucleusTargetPositions!;
        var current = nucleusCurrentPositions!;
        for (var i = 0; i < targets.Length; i++)
        {
            if (Random.NextSingle() < NucleusChangeSpeedOdds)
            {
                var nudged = targets[i] + (InsideUnitSphere() * (1f - NucleusHoldShape));
                targets[i] = nudged.LengthSquared() > 1f ? Vector3.Normalize(nudged) : nudged;
            }
        }

        var dt = Engine.Clock.DeltaTime;
        if (Collapse)
        {
            var k = Math.Clamp(dt * 5f, 0f, 1f);
            Transform.LocalScale += (new Vector3(CollapsedLocalScale) - Transform.LocalScale) * k;
            atomScale += (new Vector3(SmallestScale) - atomScale) * k;
        }
        else
        {
            var k = Math.Clamp(dt, 0f, 1f);
            Transform.LocalScale += (Vector3.One - Transform.LocalScale) * k;
            atomScale += (Vector3.One - atomScale) * k;
        }
        // Without a scale source (no parent either) the nucleus keeps its own size.
        finalScale = atomScale * (ScaleTransform?.LossyScale ?? Vector3.One);

        var flow = Math.Clamp(dt * NucleusFlowSpeed, 0f, 1f);
        var spread = Radius * finalScale.X;
        var scale = Matrix4x4.CreateScale(finalScale);
        var protons = Protons;
        for (var i = 0; i < current.Length; i++)
        {
            current[i] += (targets[i] - current[i]) * flow;
            var position = p + ((current[i] + (InsideUnitSphere() * NucleusJitter)) * spread);
            // Scale first, then the sphere's own orientation, then its place (row vectors: S × R × T).
            var placement = scale * Matrix4x4.CreateFromQuaternion(randomRotations![i % RotationCount]) * Matrix4x4.CreateTranslation(position);
            if (i < protons)
            {
                protonMatrixes![i] = placement;
            }
            else
            {
                neutronMatrixes![i - protons] = placement;
            }
        }

        Draw(ProtonMat, protonMatrixes!);
        Draw(NeutronMat, neutronMatrixes!);
    }

    /// <summary>One batch; past the platform's limit of one instanced draw it goes out in several.</summary>
    private void Draw(Material? material, Matrix4x4[] placements)
    {
        if (Mesh is null || material is null)
        {
            return;
        }
        for (var start = 0; start < placements.Length; start += GraphicsQueue.MaxInstances)
        {
            var count = Math.Min(GraphicsQueue.MaxInstances, placements.Length - start);
            Engine.Graphics.DrawMeshInstanced(Mesh, 0, material, placements.AsSpan(start, count), count, AtomLayer, castShadows: false, receiveShadows: false);
        }
    }

    private Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3((Random.NextSingle() * 2f) - 1f, (Random.NextSingle() * 2f) - 1f, (Random.NextSingle() * 2f) - 1f);
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }
    }

    private Vector3 OnUnitSphere()
    {
        while (true)
        {
            var v = InsideUnitSphere();
            if (v.LengthSquared() > 1e-6f)
            {
                return Vector3.Normalize(v);
            }
        }
    }
}
