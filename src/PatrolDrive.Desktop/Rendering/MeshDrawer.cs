using System.Numerics;
using PatrolDrive.Engine.Core;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace PatrolDrive.Desktop.Rendering;

/// <summary>
/// Hands uploaded meshes to GL through rlgl, keeping the shader and texture bound from one draw to the next.
/// Raylib's DrawMesh binds the shader and texture, draws, and unbinds them again on every call; a software
/// rasteriser then checks its whole pipeline state again on the next draw, on the main thread. Here a draw sends
/// only its three matrices and what changed since the last one. Between <see cref="Begin"/> and <see cref="End"/>
/// nothing else may bind a shader, a texture or a vertex array (raylib's batch included): call End first, then
/// Begin again.
/// </summary>
sealed unsafe class MeshDrawer
{
    /// <summary>
    /// False draws through raylib's DrawMesh as before, chosen by the environment variable PATROLDRIVE_DRAW_PATH
    /// ("raylib"), so the two can be compared on the same picture.
    /// </summary>
    public static readonly bool Enabled = !string.Equals(Environment.GetEnvironmentVariable("PATROLDRIVE_DRAW_PATH"), "raylib", StringComparison.OrdinalIgnoreCase);

    uint program, texture;
    bool active;

    /// <summary>Starts a run of draws; the bound state is not known yet.</summary>
    public void Begin()
    {
        active = true;
        program = texture = 0;
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Leaves GL as raylib expects it: no shader, texture or vertex array bound.</summary>
    public void End()
    {
        if (!active) return;
        active = false;
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        program = texture = 0;
    }

    /// <summary>Someone else bound a shader (setting a uniform binds its program): the next draw binds ours again.</summary>
    public void ProgramChanged(uint bound) => program = bound;

    public void UseProgram(uint id)
    {
        if (id == program) return;
        Rlgl.EnableShader(id);
        program = id;
    }

    public void UseTexture(uint id)
    {
        if (id == texture) return;
        Rlgl.EnableTexture(id);
        texture = id;
    }

    /// <summary>
    /// The object's matrices as raylib's DrawMesh works them out (column vectors: the transpose of ours), for a
    /// shader with raylib's standard <c>mvp</c>, <c>matModel</c> and <c>matNormal</c> uniforms.
    /// </summary>
    public static void SetMatrices(int mvpLoc, int modelLoc, int normalLoc, in Matrix4x4 world, in Matrix4x4 viewProjection)
    {
        if (mvpLoc >= 0) Rlgl.SetUniformMatrix(mvpLoc, Matrix4x4.Transpose(world * viewProjection));
        if (modelLoc >= 0) Rlgl.SetUniformMatrix(modelLoc, Matrix4x4.Transpose(world));
        // The normal matrix is the transpose of the inverse of the model matrix, that is the inverse of ours.
        if (normalLoc >= 0) Rlgl.SetUniformMatrix(normalLoc, Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity);
    }

    /// <summary>Draws one uploaded chunk by its vertex array; false when it has none (then draw it through raylib).</summary>
    public static bool Draw(in RL.Mesh chunk)
    {
        if (chunk.VaoId == 0 || !Rlgl.EnableVertexArray(chunk.VaoId)) return false;
        if (chunk.Indices != null) Rlgl.DrawVertexArrayElements(0, chunk.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, chunk.VertexCount);
        return true;
    }

    /// <summary>Draws <paramref name="count"/> indices of a chunk from index <paramref name="first"/> on; false when it has no vertex array.</summary>
    public static bool Draw(in RL.Mesh chunk, int first, int count)
    {
        if (chunk.VaoId == 0 || chunk.Indices == null || !Rlgl.EnableVertexArray(chunk.VaoId)) return false;
        Rlgl.DrawVertexArrayElements(first, count, null);
        return true;
    }

    /// <summary>A box in a mesh's space as a box in world space that holds it.</summary>
    public static Bounds ToWorld(in Bounds local, in Matrix4x4 world)
    {
        var c = Vector3.Transform(local.center, world);
        var e = local.extents;
        var x = new Vector3(MathF.Abs(world.M11), MathF.Abs(world.M12), MathF.Abs(world.M13)) * e.X;
        var y = new Vector3(MathF.Abs(world.M21), MathF.Abs(world.M22), MathF.Abs(world.M23)) * e.Y;
        var z = new Vector3(MathF.Abs(world.M31), MathF.Abs(world.M32), MathF.Abs(world.M33)) * e.Z;
        return new Bounds(c, (x + y + z) * 2f);
    }
}
