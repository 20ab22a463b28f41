using Raylib_cs;
using Num = System.Numerics;

namespace Cubeyard.Desktop.Rendering;

/// <summary>Sets raylib's matrices for a 3D pass from a projection and a view made by <see cref="ViewMath"/>.</summary>
internal static class RenderPass
{
    public static void Begin(Num.Matrix4x4 projection, Num.Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ViewMath.ToRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ViewMath.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    public static void End() => Raylib.EndMode3D();
}
