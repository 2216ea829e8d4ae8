/*
 * Checks how a material is mapped to a shader variant, and how a variant is mapped to a slot
 * number and to shader source. The first two tests go from Material through LitVariant.For; the
 * last walks the slots with FromIndex and inspects the text that Shaders builds for each.
 */
namespace DeadshotOps.Engine.Desktop.Tests;

/// <summary>The lit program's variants: each material is drawn by the one that has just the pieces it needs.</summary>
public sealed class ShaderVariantTests
{
    [Theory]
    [InlineData(false, SurfacePattern.None, false, SurfacePattern.None)]
    [InlineData(true, SurfacePattern.None, true, SurfacePattern.None)]
    [InlineData(false, SurfacePattern.Bricks, false, SurfacePattern.Bricks)]
    [InlineData(true, SurfacePattern.Noise, true, SurfacePattern.Noise)]
    [InlineData(false, (SurfacePattern)9, false, SurfacePattern.None)] // an unknown pattern always drew plain
    public void A_material_gets_the_variant_of_its_texture_and_pattern(bool textured, SurfacePattern pattern, bool wantTextured, SurfacePattern wantPattern)
    {
        var m = new Material("m") { pattern = pattern, mainTexture = textured ? new Texture2D(2, 2) : null };
        // Variants compare by value, and the two-argument constructor means fog per pixel, which
        // is also what a new material gets.
        Assert.Equal(new LitVariant(wantTextured, wantPattern), LitVariant.For(m));
    }

    [Theory]
    [InlineData(false, SurfacePattern.None, false)]
    [InlineData(true, SurfacePattern.None, false)]   // an enemy's plain skin: fogged at its corners
    [InlineData(true, SurfacePattern.Noise, false)]  // its patterned cloth too
    [InlineData(true, SurfacePattern.Stripes, true)]
    [InlineData(false, SurfacePattern.Bricks, true)]  // scenery: fogged per pixel
    public void A_material_of_small_pieces_gets_the_variant_fogged_per_vertex(bool fogPerVertex, SurfacePattern pattern, bool textured)
    {
        var m = new Material("m") { pattern = pattern, fogPerVertex = fogPerVertex, mainTexture = textured ? new Texture2D(2, 2) : null };
        var v = LitVariant.For(m);
        Assert.Equal(fogPerVertex, v.vertexFog);
        // PixelFogged is the same variant with only the fog choice taken back, so texture and
        // pattern must survive it.
        Assert.Equal(new LitVariant(textured, pattern), v.PixelFogged);
        // Slots below PixelFogCount belong to the variants fogged per pixel, and those fogged per
        // vertex come after them.
        Assert.InRange(v.PixelFogged.Index, 0, LitVariant.PixelFogCount - 1);
        Assert.Equal(fogPerVertex, m.Clone().fogPerVertex);
    }

    [Fact]
    public void Every_variant_has_its_own_slot_and_only_the_pieces_it_needs()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < LitVariant.Count; i++)
        {
            var v = LitVariant.FromIndex(i);
            // Index and FromIndex must undo each other, or a slot would hold the program of
            // another variant.
            Assert.Equal(i, v.Index);
            Assert.True(seen.Add(v.Index));
            var vertex = Shaders.LitVertexFor(v);
            var fragment = Shaders.LitFragmentFor(v);
            // GLSL wants the version line ahead of the defines, so they have to be inserted after
            // it.
            Assert.StartsWith("#version 330\n", vertex, StringComparison.Ordinal);
            Assert.StartsWith("#version 330\n", fragment, StringComparison.Ordinal);
            Assert.Equal(v.textured, fragment.Contains("#define TEXTURED", StringComparison.Ordinal));
            // The newline is part of the search, since "#define PATTERN" alone would also match
            // "#define PATTERN_NOISE".
            Assert.Equal(v.pattern != SurfacePattern.None, fragment.Contains("#define PATTERN\n", StringComparison.Ordinal));
            Assert.Equal(v.pattern == SurfacePattern.Noise, fragment.Contains("#define PATTERN_NOISE", StringComparison.Ordinal));
            // the two halves are built alike, so the outputs of one are the inputs of the other
            Assert.Equal(vertex.Contains("#define TEXTURED", StringComparison.Ordinal), v.textured);
            Assert.Equal(v.vertexFog, vertex.Contains("#define VERTEX_FOG", StringComparison.Ordinal));
            Assert.Equal(v.vertexFog, fragment.Contains("#define VERTEX_FOG", StringComparison.Ordinal));
            Assert.Equal(v.Index < LitVariant.PixelFogCount, !v.vertexFog);
        }
        Assert.Equal(LitVariant.Count, seen.Count);
    }
}
