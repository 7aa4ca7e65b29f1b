using Clearround.Desktop.Input;
using Clearround.Platform;

namespace Clearround.Desktop.Tests;

/// <summary>The desktop's keys against the engine's key names (building the mapping calls nothing native).</summary>
public class KeyMappingTests
{
    [Fact]
    public void The_keyboard_and_gamepad_report_exactly_the_engine_s_key_names()
    {
        var reported = new RaylibInput().KeyNames;
        Assert.Equal(KeyNames.All.Order(StringComparer.Ordinal), reported.Order(StringComparer.Ordinal));
    }
}
