using System.Numerics;
using SirenCity.Desktop.Rendering;
using Xunit;

namespace SirenCity.Tests.Desktop.Rendering;

public sealed class ChunkPieceTests
{
    public static TheoryData<float, float, float, string> Normals => new()
    {
        { 2, 0, 0, "PlusX" }, { -0.5f, 0, 0, "MinusX" },
        { 0, 0, 3, "PlusZ" }, { 0, 0, -1, "MinusZ" },
        { 0, 7, 0, "Up" }, { 0, -1, 0, "Down" },
        // A yawed tree crown, a sloped face, a face tilted by a thousandth: none lies on an axis.
        { 0.7f, 0, 0.7f, "Mixed" }, { 0, 1, 1, "Mixed" }, { 1, 0.001f, 0, "Mixed" },
        // A degenerate triangle has no facing to trust.
        { 0, 0, 0, "Mixed" },
    };

    [Theory]
    [MemberData(nameof(Normals))]
    public void A_face_is_sorted_by_the_axis_its_normal_lies_on(float x, float y, float z, string expected) =>
        Assert.Equal(Enum.Parse<Facing>(expected), ChunkPiece.FacingOf(new Vector3(x, y, z)));

    [Theory]
    // Kerb tops and courtyards are ground; a roof (or anything up there) is a piece of its own.
    [InlineData(0.15f, "Up")]
    [InlineData(1.99f, "Up")]
    [InlineData(2f, "Roof")]
    [InlineData(42f, "Roof")]
    public void Up_faces_are_ground_or_roof_by_height(float height, string expected)
    {
        Assert.Equal(Enum.Parse<Facing>(expected), ChunkPiece.FacingOf(Vector3.UnitY, height));
        Assert.Equal(Facing.Down, ChunkPiece.FacingOf(-Vector3.UnitY, height));
    }

    [Theory]
    // Faces looking +X whose nearest lies at x = 10: seen from beyond 10, not from behind it.
    [InlineData("PlusX", 10f, 12f, 0f, 0f, true)]
    [InlineData("PlusX", 10f, 8f, 0f, 0f, false)]
    [InlineData("MinusX", 10f, 8f, 0f, 0f, true)]
    [InlineData("MinusX", 10f, 12f, 0f, 0f, false)]
    [InlineData("PlusZ", -5f, 0f, 0f, -4f, true)]
    [InlineData("MinusZ", -5f, 0f, 0f, -4f, false)]
    // Roofs at 30 m and up are not seen from the street; the undersides of awnings at 3 m are.
    [InlineData("Roof", 30f, 0f, 6f, 0f, false)]
    [InlineData("Roof", 30f, 0f, 31f, 0f, true)]
    [InlineData("Down", 3f, 0f, 1.5f, 0f, true)]
    // An eye in the plane itself (or a hair behind it) keeps the piece: rounding must never hide a face.
    [InlineData("PlusX", 10f, 9.9f, 0f, 0f, true)]
    [InlineData("Mixed", 0f, -1e6f, 0f, 0f, true)]
    public void A_piece_is_kept_while_any_of_its_faces_can_look_at_the_eye(string facing, float plane, float x, float y, float z, bool seen) =>
        Assert.Equal(seen, new ChunkPiece(default, Enum.Parse<Facing>(facing), plane, 0, 0, 0).SeenFrom(new Vector3(x, y, z)));
}
