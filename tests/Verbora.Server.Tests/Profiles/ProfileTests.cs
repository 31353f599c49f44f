/*
 * Checks the profile paths: email, address, picture and sign-out, together with the pattern for
 * email addresses. The tests in the abstract class work over HTTP with newly signed-up accounts,
 * change something and then fetch the profile to see what was really kept; they run on both
 * fixtures. Pictures are drawn in memory by Picture and sent as Base64 through UploadAsync.
 * EmailPatternTests stands apart, calls the normalizer directly and needs no server.
 */
using System.Text;
using System.Text.Json;
using SkiaSharp;
using Verbora.Server.Api;
using Verbora.Server.Profiles;
using Verbora.Server.Tests.Infrastructure;

namespace Verbora.Server.Tests.Profiles;

public abstract class ProfileTests(ServerFixture fixture) : StoreTests(fixture)
{
    [SkippableFact]
    public async Task The_email_is_set_once_trimmed_and_belongs_to_one_account()
    {
        var me = await server.SignUpAsync(ServerFixture.NewPhone(), "مریم");
        var other = await server.SignUpAsync(ServerFixture.NewPhone());

        // The order matters: a blank email is refused without using up the one chance to set it,
        // so the next call still succeeds.
        Assert.Equal(422, (await server.PostAsync(ProfileApi.EmailPath, new { me.uid, me.token, email = "   " })).Code());
        Assert.Equal(200, (await server.PostAsync(ProfileApi.EmailPath, new { me.uid, me.token, email = " maryam@example.com " })).Code());
        Assert.Equal(409, (await server.PostAsync(ProfileApi.EmailPath, new { me.uid, me.token, email = "new@example.com" })).Code());
        // The same address in capitals counts as taken, so letter case does not make an email a
        // different one.
        Assert.Equal(409, (await server.PostAsync(ProfileApi.EmailPath, new { other.uid, other.token, email = "MARYAM@example.com" })).Code());

        var account = (await server.PostAsync(ProfileApi.FetchPath, me)).GetProperty("account");
        Assert.Equal("maryam@example.com", account.GetProperty("email").GetString());
        Assert.Equal("مریم", account.GetProperty("full-name").GetString());
        Assert.Equal("", (await server.PostAsync(ProfileApi.FetchPath, other)).GetProperty("account").GetProperty("email").GetString());
    }

    [SkippableFact]
    public async Task A_blank_address_is_refused_and_markup_is_kept_as_plain_text()
    {
        var me = await server.SignUpAsync(ServerFixture.NewPhone());
        Assert.Equal(422, (await server.PostAsync(ProfileApi.AddressPath, new { me.uid, me.token, address = "  \t " })).Code());
        // The outer spaces go, but the tags must come back exactly as typed, neither stripped nor
        // escaped.
        Assert.Equal(200, (await server.PostAsync(ProfileApi.AddressPath, new { me.uid, me.token, address = " تهران <b>خیابان</b> " })).Code());
        var account = (await server.PostAsync(ProfileApi.FetchPath, me)).GetProperty("account");
        Assert.Equal("تهران <b>خیابان</b>", account.GetProperty("address").GetString());
    }

    [SkippableFact]
    public async Task A_large_picture_is_stored_as_a_2048_pixel_jpeg_served_by_its_address_and_named_in_the_summary()
    {
        var me = await server.SignUpAsync(ServerFixture.NewPhone());
        var reply = await UploadAsync(me, Picture(4000, 3000, SKEncodedImageFormat.Png));
        Assert.Equal(200, reply.Code());
        var address = (await server.PostAsync(ProfileApi.FetchPath, me)).GetProperty("account").GetProperty("profile").GetString()!;
        // One address must appear in three places: the upload reply, the fetched account and,
        // further down, the home summary.
        Assert.Equal(reply.GetProperty("profile").GetString(), address);
        Assert.StartsWith(server.Server.Address + ProfileApi.PicturesPrefix, address);

        using var response = await server.Http.GetAsync(address);
        Assert.Equal("image/jpeg", response.Content.Headers.ContentType?.MediaType);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        // The header only says what the server claims, so the bytes are decoded too: the upload
        // was a PNG and must have been encoded anew.
        using var codec = SKCodec.Create(new MemoryStream(bytes));
        Assert.Equal(SKEncodedImageFormat.Jpeg, codec.EncodedFormat);
        // The longer side is brought down to 2048 and the ratio is kept: 3000 * 2048 / 4000 =
        // 1536.
        Assert.Equal((2048, 1536), (codec.Info.Width, codec.Info.Height));

        var summary = await server.PostAsync(HomeApi.SummaryPath, me);
        Assert.Equal(address, summary.GetProperty("user").GetProperty("profile").GetString());
    }

    /// <summary>
    /// The first string just names the case in the test's title; the test ignores it. The cut-off
    /// picture keeps the first 40 bytes of a real JPEG, so it starts like a picture but cannot be
    /// decoded as one.
    /// </summary>
    public static TheoryData<string, string> UnreadableUploads => new()
    {
        { "not Base64", "@@@ not base64 @@@" },
        { "text, not a picture", Convert.ToBase64String(Encoding.UTF8.GetBytes("hello, not a picture")) },
        { "a cut-off picture", Convert.ToBase64String(Picture(300, 200, SKEncodedImageFormat.Jpeg)[..40]) },
        { "empty", "" },
    };

    [SkippableTheory]
    [MemberData(nameof(UnreadableUploads))]
    public async Task An_upload_that_is_not_a_picture_is_refused_and_the_old_picture_stays(string _, string imageBase64)
    {
        var me = await server.SignUpAsync(ServerFixture.NewPhone());
        // A good picture goes first, so that there is an old one which the refused upload could
        // have harmed.
        Assert.Equal(200, (await UploadAsync(me, Picture(64, 64, SKEncodedImageFormat.Jpeg))).Code());
        var before = (await server.PostAsync(ProfileApi.FetchPath, me)).GetProperty("account").GetProperty("profile").GetString();

        var reply = await server.PostAsync(ProfileApi.PicturePath, new { me.uid, me.token, imageBase64 });
        Assert.Equal(422, reply.Code());
        Assert.Equal(before, (await server.PostAsync(ProfileApi.FetchPath, me)).GetProperty("account").GetProperty("profile").GetString());
    }

    [SkippableFact]
    public async Task Only_the_upload_takes_a_large_body()
    {
        var me = await server.SignUpAsync(ServerFixture.NewPhone());
        // The text is valid Base64, as 200,000 is a multiple of four, so the picture route gets as
        // far as decoding it and finds no picture.
        var big = new string('A', 200_000);
        // 200 KB: fine for the picture route (refused only as unreadable), too large anywhere else.
        Assert.Equal(422, (await server.PostAsync(ProfileApi.PicturePath, new { me.uid, me.token, imageBase64 = big })).Code());
        Assert.Equal(413, (await server.PostAsync(ProfileApi.AddressPath, new { me.uid, me.token, address = big })).Code());

        // Past 8 MB the upload is refused too: with code 413, or the connection is closed while the body still comes.
        try
        {
            // 9 * 1024 * 1024 characters are well past the limit even before the other members are
            // added. Both outcomes count as a refusal, so the exception below is swallowed.
            Assert.Equal(413, (await server.PostAsync(ProfileApi.PicturePath, new { me.uid, me.token, imageBase64 = new string('A', 9 * 1024 * 1024) })).Code());
        }
        catch (HttpRequestException)
        {
        }
        // The server must still answer after the oversized body, even if it closed that
        // connection.
        Assert.Equal(200, (await server.PostAsync(ProfileApi.FetchPath, me)).Code());
    }

    [SkippableFact]
    public async Task Sign_out_ends_that_session_only()
    {
        var phone = ServerFixture.NewPhone();
        var first = await server.SignUpAsync(phone);
        server.Clock.Advance(TimeSpan.FromMinutes(2));
        var second = await server.SignInAsync(phone);

        // Once signed out, the first token is refused for fetching and for signing out again,
        // while the second session of the same account goes on working.
        Assert.Equal(200, (await server.PostAsync(ReferralApi.SignOutPath, first)).Code());
        Assert.Equal(403, (await server.PostAsync(ProfileApi.FetchPath, first)).Code());
        Assert.Equal(403, (await server.PostAsync(ReferralApi.SignOutPath, first)).Code());
        Assert.Equal(200, (await server.PostAsync(ProfileApi.FetchPath, second)).Code());
    }

    private Task<JsonElement> UploadAsync(Credentials me, byte[] picture) =>
        server.PostAsync(ProfilePath, new { me.uid, me.token, imageBase64 = Convert.ToBase64String(picture) });

    private const string ProfilePath = ProfileApi.PicturePath;

    /// <summary>A picture with a gradient, so it does not compress to nothing.</summary>
    private static byte[] Picture(int width, int height, SKEncodedImageFormat format)
    {
        // The canvas and paint are disposed before encoding, so the drawing is finished by then.
        // ToArray copies the bytes out, because the encoded data is disposed on return.
        using var bitmap = new SKBitmap(width, height);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, height), [SKColors.Coral, SKColors.SteelBlue], SKShaderTileMode.Clamp) })
            canvas.DrawRect(0, 0, width, height, paint);
        using var data = bitmap.Encode(format, 90);
        return data.ToArray();
    }
}

public sealed class EmailPatternTests
{
    /// <summary>
    /// Null from Normalize means refused. Only the verdict is checked here; the trimming of the
    /// stored value is covered by the email test above.
    /// </summary>
    [Theory]
    [InlineData("sara@example.com", true)]
    [InlineData("  sara@example.com ", true)]
    [InlineData("s.a+r@mail.example.co", true)]
    [InlineData("SARA@EXAMPLE.COM", true)]
    [InlineData("sara@example", false)]
    [InlineData("sara@@example.com", false)]
    [InlineData("sa@ra@example.com", false)]
    [InlineData("sa ra@example.com", false)]
    [InlineData("@example.com", false)]
    [InlineData("sara@.com", false)]
    [InlineData("sara@example.", false)]
    [InlineData("   ", false)]
    [InlineData("", false)]
    public void Email_pattern(string typed, bool valid) => Assert.Equal(valid, EmailAddress.Normalize(typed) is not null);
}

/// <summary>
/// All tests of the class share one server, so each signs up its own accounts.
/// </summary>
public sealed class ProfileOnSqlite(ServerFixture server) : ProfileTests(server), IClassFixture<ServerFixture>;

public sealed class ProfileOnPostgreSql(PostgreSqlServerFixture server) : ProfileTests(server), IClassFixture<PostgreSqlServerFixture>;
