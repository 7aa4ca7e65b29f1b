/*
 * Ties the key codes that scripts poll to the vocabulary of key names, walking the whole enum, so
 * a new code without a known name fails here; None is exempt.
 */
using Clearround.Platform;

namespace Clearround.Platform.Tests;

public sealed class KeyNamesTests
{
    [Fact]
    public void Every_key_code_scripts_can_ask_for_has_a_name_of_the_vocabulary_and_names_are_unique_and_lower_case()
    {
        foreach (var code in Enum.GetValues<KeyCode>().Where(c => c != KeyCode.None))
            Assert.True(KeyNames.IsKnown(InputState.KeyName(code)), $"{code} maps to '{InputState.KeyName(code)}'");
        Assert.Equal(KeyNames.All.Count, KeyNames.All.Distinct(StringComparer.Ordinal).Count());
        Assert.All(KeyNames.All, n => Assert.Equal(n.ToLowerInvariant(), n));
    }
}
