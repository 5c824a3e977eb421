using System.Collections;
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.Utility;

namespace Dunmarrow.Game.World;

/// <summary>Plays particle effects from per-template pools instead of creating a copy per use. One per level scene.</summary>
public sealed class ParticleSpawner : SceneSingleton<ParticleSpawner>
{
    private readonly Dictionary<int, Pool> _poolDic = new();

    /// <summary>A copy of <paramref name="template"/> playing at <paramref name="position"/>, reused when one is idle.</summary>
    public ParticleEffect Spawn(ParticleEffect template, Vector3 position)
    {
        if (!EngineObject.IsPresent(template))
        {
            throw new ArgumentException("ParticleSpawner.Spawn needs a particle effect template; the one given is missing or destroyed.", nameof(template));
        }
        int key = template.InstanceId;
        if (!_poolDic.TryGetValue(key, out Pool? pool))
        {
            pool = new Pool(template, Transform);
            _poolDic.Add(key, pool);
        }
        return pool.GetOrCreate(position);
    }

    /// <summary>Idle and created copies of one effect template. Copies live under the spawner and return here when
    /// their effect stops.</summary>
    public sealed class Pool
    {
        private readonly ParticleEffect _template;
        private readonly Transform _parent;
        private readonly Stack<ParticleEffect> _stack = new();
        private readonly Action<ParticleEffect> _onStopped;

        public Pool(ParticleEffect template, Transform parent)
        {
            _template = template ?? throw new ArgumentNullException(nameof(template));
            _parent = parent ?? throw new ArgumentNullException(nameof(parent));
            _onStopped = OnParticleSystemStopped;
        }

        /// <summary>Copies created so far that are idle on the stack.</summary>
        public int IdleCount => _stack.Count;

        public ParticleEffect GetOrCreate(Vector3 position)
        {
            // Copies destroyed with their object (a scene change under them) are dropped, not handed out.
            while (_stack.Count > 0)
            {
                ParticleEffect effect = _stack.Pop();
                if (!effect.IsPresent())
                {
                    continue;
                }
                effect.Transform.Position = position;
                effect.GameObject.SetActive(true);
                return effect;
            }
            return Create(position);
        }

        public ParticleEffect Create(Vector3 position)
        {
            ParticleEffect effect = EngineObject.Instantiate(_template, position, Quaternion.Identity, _parent);
            effect.stopAction = ParticleStopAction.Callback;
            var notifier = effect.GameObject.AddComponent<ParticleSystemStoppedNotifier>();
            notifier.OnParticleSystemStoppedEvent += _onStopped;
            return effect;
        }

        public void OnParticleSystemStopped(ParticleEffect effect) => ReturnAfterAFrame(effect).StartRoutineInSceneSurrogate();

        private IEnumerator ReturnAfterAFrame(ParticleEffect effect)
        {
            effect.GameObject.SetActive(false);
            yield return null;
            if (effect.IsPresent())
            {
                _stack.Push(effect);
            }
        }
    }
}
