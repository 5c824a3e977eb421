using System.Runtime.CompilerServices;

namespace Dunmarrow.Engine;

/// <summary>Access to the systems of the current engine state; a system is created on first use.</summary>
public static class EngineSystems
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static T Get<T>() where T : EngineSystem, new() => SystemCache<T>.Get();

    public static bool TryGet<T>(out T system) where T : EngineSystem => EngineState.Current.TryGetSystem(out system);

    /// <summary>Caches the lookup per system type; refreshed when the engine state was replaced.</summary>
    private static class SystemCache<T> where T : EngineSystem, new()
    {
        private static T? _system;
        private static int _generation;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static T Get()
        {
            EngineState state = EngineState.Current;
            if (_system is null || _generation != state.Generation)
            {
                _system = state.GetSystem<T>();
                _generation = state.Generation;
            }
            return _system;
        }
    }
}
