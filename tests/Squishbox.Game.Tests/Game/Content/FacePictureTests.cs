/*
 * Checks that a face painted as a flat picture lands on the right part of a toy. CoordinateOf
 * turns a position on the toy into a picture coordinate; the tests use it to find painted pixels,
 * and to confirm that a mesh keeps the coordinates of its rest shape. The rest cover where the
 * face fades out and how its pixels are handed to the engine.
 */
using System.Numerics;
using Game.Content;
using Game.Core.Shapes;
using Squishbox.Engine.Rendering;

namespace Squishbox.Game.Tests.Game.Content;

public sealed class FacePictureTests
{
    /// <summary>
    /// The eye test repeats these numbers, looking at x = ±0.3 just below y = 0.1, so change both
    /// together.
    /// </summary>
    private static readonly ToyFace FACE = new(0.1f, -0.1f, 0.3f, 0.08f);

    [Fact]
    public void The_painted_eyes_sit_where_the_mesh_coordinates_of_the_eye_positions_point()
    {
        var picture = FacePicture.Paint(FACE);

        foreach (var x in (float[])[-0.3f, 0.3f])
        {
            // A little below the eye's middle, clear of its glint.
            var uv = FacePicture.CoordinateOf(new Vector3(x, 0.1f - 0.04f, 0.9f));
            // Coordinates run from 0 to 1 and are scaled to whole pixels by truncation.
            var (r, g, b, a) = picture[(int)(uv.X * picture.Width), (int)(uv.Y * picture.Height)];
            Assert.Equal(255, a);
            Assert.True(r < 90 && g < 90 && b < 90, $"eye at {x}: {r} {g} {b}");
        }

        var cheek = FacePicture.CoordinateOf(new Vector3(0f, 0.8f, 0.5f));
        Assert.Equal(0, picture[(int)(cheek.X * picture.Width), (int)(cheek.Y * picture.Height)].A);
    }

    [Fact]
    public void A_toys_mesh_carries_the_face_coordinates_of_its_rest_positions_so_the_face_moves_with_its_vertices()
    {
        var mesh = FacePicture.WithFaceCoordinates(ToyShapes.Ball(4));

        for (var i = 0; i < mesh.VertexCount; i++)
            Assert.Equal(FacePicture.CoordinateOf(mesh.Positions[i]), mesh.Uvs[i]);
        // ToArray copies, so the mesh changes only through SetPositions, which must leave the
        // coordinates alone.
        var moved = mesh.Positions.ToArray();
        moved[0] += new Vector3(0.3f, 0.2f, 0.1f);
        mesh.SetPositions(moved);
        Assert.Equal(FacePicture.CoordinateOf(ToyShapes.Ball(4).Positions[0]), mesh.Uvs[0]);
    }

    [Theory]
    [InlineData(-0.8f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.15f, 0.5f)]
    [InlineData(0.9f, 1f)]
    public void The_face_shows_on_the_front_only(float z, float coverage) =>
        Assert.Equal(coverage, SurfacePicture.FrontCoverage(z), 1e-5f);

    [Fact]
    public void The_engine_picture_is_premultiplied_so_filtering_adds_no_dark_rim()
    {
        var image = new RgbaImage(2, 1);
        image.Blend(0, 0, 1f, 0.5f, 0f, 0.5f);

        var picture = FacePicture.ToSurface("test", image);

        var (r, g, b, a) = image[0, 0];
        // Adding 127 before dividing by 255 rounds to nearest: 255 at alpha 128 gives 32767 / 255,
        // which is 128.
        Assert.Equal([(byte)((r * a + 127) / 255), (byte)((g * a + 127) / 255), (byte)((b * a + 127) / 255), a], picture.Pixels[..4]);
        Assert.Equal([0, 0, 0, 0], picture.Pixels[4..]);
    }
}
