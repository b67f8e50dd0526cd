using System.Numerics;
using Velmo.Engine;
using Velmo.Plugins.Pool;

namespace Velmo.Feedbacks;

/// <summary>
/// Spawns a copy of a template (an effect) at a chosen place plus an offset, turned by a chosen rotation,
/// optionally under a parent; with a pool made at initialisation it takes copies from it instead.
/// </summary>
public class VelmoFeedbackInstantiateObject : Feedback
{
    public enum PositionModes { FeedbackPosition = 0, Transform = 1, WorldPosition = 2, LocalPosition = 3, Script = 4 }

    public enum RotationModes { FeedbackPosition = 0, Transform = 1, WorldPosition = 2, LocalPosition = 3, Script = 4 }

    public const string DefaultPoolName = "FeedbackObjectPool";

    public ObjectTemplate? GameObjectToInstantiate;
    public Transform? m_Parent;
    public PositionModes PositionMode = PositionModes.FeedbackPosition;
    public RotationModes m_RotationMode = RotationModes.FeedbackPosition;
    public Transform? TargetTransform;
    public Vector3 TargetPosition;
    /// <summary>Euler degrees.</summary>
    public Vector3 m_TargetRotation;
    public Vector3 VfxPositionOffset;
    public bool VfxCreateObjectPool;
    public int VfxObjectPoolSize = 5;
    public bool m_MutualizeWaitingPools;
    public string m_PoolName = "";
    public bool m_NestWaitingPool = true;
    /// <summary>Invoked after each spawn with the copy (none when the pool had nothing to give).</summary>
    public event Action<SceneObject?>? OnSpawn;

    public ObjectPooler? _objectPool;
    public SceneObject? _newGameObject;

    protected override void CustomInitialization(SceneObject _owner)
    {
        base.CustomInitialization(_owner);
        if (!Active || !VfxCreateObjectPool) return;
        if (_objectPool is not null)
        {
            _objectPool.DestroyObjectPool();
            _owner.Engine.Destroy(_objectPool.SceneObject);
        }
        if (string.IsNullOrEmpty(m_PoolName)) m_PoolName = DefaultPoolName;
        var holder = new SceneObject(_owner.Engine, m_PoolName);
        _objectPool = holder.AddComponent(new FeedbackPool
        {
            FillOnCreate = false,
            GameObjectToPool = GameObjectToInstantiate,
            PoolSize = VfxObjectPoolSize,
            MutualizeWaitingPools = m_MutualizeWaitingPools,
            NestWaitingPool = m_NestWaitingPool,
            // A feedback's pool is its budget of copies: when every copy shows, the play spawns nothing.
            PoolCanExpand = false,
        });
        _objectPool.FillObjectPool();
    }

    protected override void CustomPlayFeedback(Vector3 _position, float _feedbacksIntensity)
    {
        if (!Active || GameObjectToInstantiate is null) return;
        if (_objectPool is not null)
        {
            _newGameObject = _objectPool.GetPooledGameObject();
            if (_newGameObject is not null)
            {
                _newGameObject.Transform.Position = GetPosition(_position);
                _newGameObject.Transform.Rotation *= Transform.FromEuler(GetRotation(m_TargetRotation));
                _newGameObject.SetActive(true);
            }
        }
        else
        {
            _newGameObject = GameObjectToInstantiate.Instantiate();
            if (m_Parent is not null) _newGameObject.Transform.SetParent(m_Parent, worldPositionStays: true);
            _newGameObject.Transform.Position = GetPosition(_position);
            _newGameObject.Transform.Rotation *= Transform.FromEuler(GetRotation(m_TargetRotation));
        }
        Handlers.Raise(OnSpawn, _newGameObject);
    }

    // The pool's own object, named after the pool, is the holder.
    private sealed class FeedbackPool : ObjectPooler
    {
        protected override string DetermineObjectPoolName() => SceneObject.Name;

        protected override SceneObject MakeHolder(string name) => SceneObject;
    }

    protected virtual Vector3 GetPosition(Vector3 _position)
    {
        var basePosition = PositionMode switch
        {
            PositionModes.FeedbackPosition => Owner!.Transform.Position,
            PositionModes.Transform => TargetTransform?.Position ?? Vector3.Zero,
            PositionModes.WorldPosition => TargetPosition,
            PositionModes.LocalPosition => m_Parent?.Position ?? Vector3.Zero,
            _ => _position,
        };
        return basePosition + VfxPositionOffset;
    }

    // The rotation follows the designer's rotation mode, so position and rotation can be chosen apart.
    protected virtual Vector3 GetRotation(Vector3 _rotation) => m_RotationMode switch
    {
        RotationModes.FeedbackPosition => Owner!.Transform.EulerAngles,
        RotationModes.Transform => TargetTransform?.EulerAngles ?? Vector3.Zero,
        RotationModes.WorldPosition => m_TargetRotation,
        RotationModes.LocalPosition => (m_Parent?.EulerAngles ?? Vector3.Zero) + m_TargetRotation,
        _ => _rotation,
    };
}
