/*
 * Checks that a typed phone number is either reduced to eleven ASCII digits starting with 09 or
 * turned down, and that a masked number hides its middle. Both tests are pure string checks and
 * need no server.
 */
using Verbora.Server.Accounts;

namespace Verbora.Server.Tests;

public sealed class PhoneNumberTests
{
    [Theory]
    [InlineData("09121234567", "09121234567")]
    [InlineData(" 09121234567 ", "09121234567")]
    [InlineData("۰۹۱۲۱۲۳۴۵۶۷", "09121234567")]
    [InlineData("٠٩١٢١٢٣٤٥٦٧", "09121234567")]
    [InlineData("09۱۲1234567", "09121234567")]
    [InlineData("\u200F09121234567", "09121234567")]
    [InlineData("\u200E۰۹۱۲۱۲۳۴۵۶۷\u200E", "09121234567")]
    [InlineData("\u2067\u202B0912\u202C1234567\u2069", "09121234567")]
    [InlineData("\u061C09121234567 \u200F", "09121234567")]
    [InlineData("\u200F0912123456\u200F", null)]
    [InlineData("0912123456", null)]
    [InlineData("+989121234567", null)]
    [InlineData("19121234567", null)]
    [InlineData("0912 123456", null)]
    [InlineData("0912123456x", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Numbers_are_read_in_any_digits_without_bidi_marks_and_only_as_mobile_numbers(string? typed, string? expected)
    {
        var valid = PhoneNumber.TryNormalize(typed, out var normalized);

        // A null expectation stands for refusal: the call must return false and also leave null
        // behind, as for "0912123456", which is one digit short.
        Assert.Equal(expected is not null, valid);
        Assert.Equal(expected, normalized);
    }

    [Fact]
    public void A_masked_number_shows_the_prefix_and_the_last_two_digits()
    {
        // The length stays eleven: four digits, five asterisks, two digits.
        Assert.Equal("0912*****67", PhoneNumber.Mask("09121234567"));
    }
}
