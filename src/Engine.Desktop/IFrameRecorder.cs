namespace DeadshotOps.Engine.Desktop;

/// <summary>What a camera looked like when it drew (GL-layout view and projection, as the renderer uses them).</summary>
public readonly record struct RecordedCamera(
    Matrix4x4 view, Matrix4x4 projection, Vector3 position, float fogDensity, CameraClearFlags clear,
    Color background, Color skyTop, Color skyBottom, float skyExponent, float skyRadius);

/// <summary>Receives a frame as the renderer draws it: its lights, each camera, then each instanced draw in order.</summary>
public interface IFrameRecorder
{
    void BeginFrame();
    void Lights(Vector3 direction, Vector3 color, Vector3 ambient, Vector3 fogColor);
    void Camera(in RecordedCamera camera);

    /// <summary>The camera's sky goes in here, after the draws recorded so far.</summary>
    void Sky();

    /// <summary>One instanced draw: instances in raylib's layout with the tint in the bottom row.</summary>
    void Draw(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> instances);
    void EndFrame();
}
