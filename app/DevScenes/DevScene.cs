using Dunmarrow.Engine;

namespace Dunmarrow.Tornado.DevScenes;

/// <summary>A developer scene: built by code, opened with <c>--scene NAME</c>, listed by <c>--scene list</c>.</summary>
public sealed record DevScene(string Name, string Description, Action<Scene> Build);
