/*
 * Checks the protocol's edges without a network: packed rotations, malformed strings and floats,
 * and the regions file. Bad packet data must set the reader's Failed flag rather than throw, and a
 * bad regions file must still yield a usable table that points to the local server.
 */
using System.Numerics;
using Homeroom.Net.Protocol;

namespace Homeroom.Net.Tests.Protocol;

public sealed class CodecTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3.1f, 0f, 0f)]
    [InlineData(-1.2f, 0.4f, 0.1f)]
    [InlineData(0.7f, -1.5f, 2.9f)]
    public void Packed_rotations_come_back_within_a_fraction_of_a_degree(float yaw, float pitch, float roll)
    {
        var q = Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);
        var back = StateCodec.UnpackRotation(StateCodec.PackRotation(q));
        // A quaternion and its negative are the same rotation, hence the absolute dot product. Min
        // keeps rounding just above 1 from turning Acos into NaN. The limit of 0.01 rad is about
        // 0.57 degrees.
        var angle = 2 * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(q, back))));
        Assert.True(angle < 0.01f, $"off by {angle} rad");
    }

    /// <summary>
    /// The data opens with a varint length: the first row claims 5 bytes but holds 2, and the last
    /// claims 40 where ReadString allows 32.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 5, (byte)'a', (byte)'b' }, "length past the end")]
    [InlineData(new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 }, "varint longer than five bytes")]
    [InlineData(new byte[] { 2, 0xC3, 0x28 }, "invalid UTF-8")]
    [InlineData(new byte[] { 40, 0 }, "longer than allowed")]
    public void Bad_strings_fail_the_reader_instead_of_throwing(byte[] data, string why)
    {
        var r = new PacketReader(data);
        r.ReadString(32);
        Assert.True(r.Failed, why);
    }

    [Fact]
    public void Non_finite_floats_are_malformed()
    {
        var w = new PacketWriter();
        w.Put(float.NaN);
        var r = new PacketReader(w.Span);
        r.ReadFloat();
        Assert.True(r.Failed);
    }

    /// <summary>
    /// The rows cover a missing port, which becomes 5055, a fixed region put into lower case, an
    /// IPv6 address freed of its brackets, and an unusable address or unlisted code, which both
    /// give 127.0.0.1.
    /// </summary>
    [Theory]
    [InlineData("""{ "regions": { "eu": "192.0.2.7:6000" } }""", "eu", "192.0.2.7", 6000, null)]
    [InlineData("""{ "fixedRegion": "US", "regions": { "us": "play.example.net" } }""", "us", "play.example.net", 5055, "us")]
    [InlineData("""{ "regions": { "asia": "[::1]:7000" } }""", "asia", "::1", 7000, null)]
    [InlineData("""{ "regions": { "eu": "bad host:99999" } }""", "eu", "127.0.0.1", 5055, null)]
    [InlineData("""{ "regions": { "eu": "192.0.2.7" } }""", "sa", "127.0.0.1", 5055, null)]
    public void The_regions_file_maps_codes_to_servers_and_leaves_the_rest_local(string json, string code, string host, int port, string? fixedRegion)
    {
        var table = RegionTable.Parse(json);
        Assert.True(table.TryGetAddress(code, out var h, out var p));
        Assert.Equal((host, port), (h, p));
        Assert.Equal(fixedRegion, table.FixedRegion);
    }

    [Fact]
    public void A_broken_regions_file_falls_back_to_the_local_server_with_a_message()
    {
        var dir = Directory.CreateTempSubdirectory("homeroom-regions");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, RegionTable.FileName), "{ not json");
            var messages = new List<string>();
            // Load reports the problem through the callback, exactly once, and still returns a
            // table.
            var table = RegionTable.Load(dir.FullName, messages.Add);
            Assert.True(table.TryGetAddress("eu", out var host, out var port));
            Assert.Equal(("127.0.0.1", RegionTable.DefaultPort), (host, port));
            Assert.Single(messages);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
