/*
 * Supplies a settable system language and country, which start as German and DE.
 */
using EcgTrainer.Platform.Services;

namespace EcgTrainer.Tests.Harness;

public sealed class FakeSystemInfo : ISystemInfo
{
    public string SystemLanguage { get; set; } = "German";
    public string SystemCountry { get; set; } = "DE";
}
