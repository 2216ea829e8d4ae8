namespace DeadshotOps.Engine.Desktop.Tests;

/// <summary>The lean instanced draw: what it hands GL, and how its instance buffers grow.</summary>
public sealed class InstancedMeshesTests
{
    [Theory]
    [InlineData(1, 16)]
    [InlineData(16, 16)]
    [InlineData(17, 32)]
    [InlineData(100, 128)]
    [InlineData(513, 1024)]
    public void An_instance_buffer_holds_the_next_power_of_two_from_sixteen(int count, int capacity) =>
        Assert.Equal(capacity, InstancedMeshes.CapacityFor(count));

    [Fact]
    public void Instances_reach_GL_as_raylib_hands_them_each_ones_columns_in_a_row()
    {
        // an instance matrix as the passes make it: a world matrix in raylib's layout, the tint in its spare row
        var world = Matrix4x4.CreateScale(0.5f, 2f, 1.5f) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 1.2f, -0.7f) * Matrix4x4.CreateTranslation(4f, -1f, 7f);
        var tint = new Color(0.25f, 0.5f, 0.75f, 1f);
        var instance = FrameDrawState.InstanceMatrix(world, tint);
        var gl = new Matrix4x4[1];
        InstancedMeshes.ToGlOrder(new[] { instance }, gl);

        // what the program reads: four columns of four floats, in memory order
        var floats = new float[16];
        System.Runtime.InteropServices.MemoryMarshal.Cast<Matrix4x4, float>(gl).CopyTo(floats);
        // the first three columns are the world matrix's axes with the tint's red, green and blue in their last slot,
        // the fourth the position with the tint's alpha
        Assert.Equal(new[] { world.M11, world.M12, world.M13, tint.r }, floats[0..4]);
        Assert.Equal(new[] { world.M21, world.M22, world.M23, tint.g }, floats[4..8]);
        Assert.Equal(new[] { world.M31, world.M32, world.M33, tint.b }, floats[8..12]);
        Assert.Equal(new[] { world.M41, world.M42, world.M43, tint.a }, floats[12..16]);
    }
}
