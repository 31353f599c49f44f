/*
 * Builds MP4 bytes in memory from nested boxes, with lengths and sizes in big-endian order as the
 * format requires. Build puts the parts together, and the box helpers prefix a body with its size
 * and type.
 */
using System.Buffers.Binary;
using System.Text;

namespace Verbora.Server.Tests.Courses;

/// <summary>Small MP4 files built box by box: a file type box, a movie header with a given length, a media payload.</summary>
internal static class Mp4Fixture
{
    public static byte[] Build(uint timescale, ulong duration, int payloadBytes = 1024, int version = 0, bool largeSizeMdat = false)
    {
        // One version byte, then three bytes of flags.
        var mvhdBody = new List<byte> { (byte)version, 0, 0, 0 };
        if (version == 1)
        {
            mvhdBody.AddRange(new byte[16]);
            mvhdBody.AddRange(U32(timescale));
            mvhdBody.AddRange(U64(duration));
        }
        else
        {
            mvhdBody.AddRange(new byte[8]);
            mvhdBody.AddRange(U32(timescale));
            // Version 0 has 32 bits for the duration; a larger value would lose its upper bits in
            // the cast.
            mvhdBody.AddRange(U32((uint)duration));
        }
        mvhdBody.AddRange(new byte[80]);

        var payload = new byte[payloadBytes];
        // The seed is the length, so equal arguments give equal bytes.
        new Random(payloadBytes).NextBytes(payload);

        var file = new List<byte>();
        file.AddRange(Box("ftyp", Encoding.ASCII.GetBytes("isom\0\0\0\0isomavc1")));
        file.AddRange(largeSizeMdat ? LargeBox("mdat", payload) : Box("mdat", payload));
        // The index comes after the media, so a reader must step over mdat to find it.
        file.AddRange(Box("moov", Box("mvhd", mvhdBody.ToArray())));
        return file.ToArray();
    }

    private static byte[] Box(string type, byte[] body) =>
        [.. U32((uint)(8 + body.Length)), .. Encoding.ASCII.GetBytes(type), .. body];

    /// <summary>
    /// Size 1 announces a 64-bit size after the type, which makes the header 16 bytes long.
    /// </summary>
    private static byte[] LargeBox(string type, byte[] body) =>
        [.. U32(1), .. Encoding.ASCII.GetBytes(type), .. U64((ulong)(16 + body.Length)), .. body];

    private static byte[] U32(uint v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(b, v);
        return b;
    }

    private static byte[] U64(ulong v)
    {
        var b = new byte[8];
        BinaryPrimitives.WriteUInt64BigEndian(b, v);
        return b;
    }
}
