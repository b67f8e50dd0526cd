using Velmo.Data;
using Velmo.Engine;

namespace Velmo.Tests.Ads;

public sealed class AdsSettingsTests
{
    private const string Packaged = "482913075";

    [Theory]
    [InlineData(Packaged, null, Packaged, null)]
    [InlineData(Packaged, "", Packaged, null)]
    [InlineData(Packaged, "123456789", "123456789", null)]
    [InlineData(Packaged, "12345678", Packaged, AdsSettings.AppKeyVariable)]
    [InlineData(Packaged, "1234567890", Packaged, AdsSettings.AppKeyVariable)]
    [InlineData(Packaged, "12345678x", Packaged, AdsSettings.AppKeyVariable)]
    [InlineData(Packaged, " 123456789", Packaged, AdsSettings.AppKeyVariable)]
    [InlineData(Packaged, "١٢٣٤٥٦٧٨٩", Packaged, AdsSettings.AppKeyVariable)] // digits, but not ASCII ones
    [InlineData("4829", null, "4829", "AdsSettings.json")]
    public void The_environment_overrides_the_packaged_key_only_with_nine_digits(string packaged, string? environment, string expected, string? warningNames)
    {
        // Guards against a malformed key reaching the SDK unannounced, or a valid override being ignored.
        using var kit = new Velmo.Tests.Engine.EngineTestKit();
        var settings = new AdsSettings { m_AppKey = packaged };
        Assert.Equal(expected, settings.ResolveAppKey(environment));
        var warnings = kit.Log.Where(l => l.Kind == LogKind.Warning).ToList();
        if (warningNames is null) Assert.Empty(warnings);
        else Assert.Contains(warnings, w => w.Message.Contains(warningNames, StringComparison.Ordinal));
    }

    [Fact]
    public void The_packaged_key_is_read_from_its_data_file_and_reaches_the_sdk()
    {
        // Guards against the key living in code, or the manager initialising the SDK with something else.
        using var rig = new AdsRig();
        var settings = AdsSettings.Instance!;
        Assert.True(AdsSdk.IsValidAppKey(settings.m_AppKey));
        Assert.Equal(settings.AppKey, rig.Ads.AppKey);
    }
}
