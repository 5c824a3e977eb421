namespace Dunmarrow.Engine.Raylib;

/// <summary>Draws one frame between BeginDrawing and EndDrawing.</summary>
public interface IFrameRenderer : IDisposable
{
    void Draw();
}
