/*
 * Checks that GameFlags.Reset returns the writable public static fields of the game assembly to
 * their type's default. Reflection collects the fields, each gets a value other than its default,
 * Reset runs, and fields that still differ are reported by name. New fields are picked up without
 * a change here.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Clearround.Game.Tests.Robustness;

[Collection("GameStatics")]
public class GameFlagsTests
{
    /// <summary>Every public static field of the game that a run can change.</summary>
    private static IEnumerable<FieldInfo> MutableStatics() =>
        typeof(GameFlags).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false))
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly);

    /// <summary>
    /// A value type not listed here throws, so a new kind of field cannot pass without being
    /// dirtied.
    /// </summary>
    private static object NotDefault(Type t) =>
        t == typeof(bool) || t == typeof(bool?) ? true
        : t == typeof(int) || t == typeof(int?) ? 7
        : t == typeof(float) ? 7f
        : t.IsValueType ? throw new InvalidOperationException($"give {t.Name} a value that is not its default here")
        : RuntimeHelpers.GetUninitializedObject(t);

    [Fact]
    public void Reset_puts_back_every_public_static_field_of_the_game()
    {
        var fields = MutableStatics().ToList();
        Assert.NotEmpty(fields);
        try
        {
            foreach (var f in fields) f.SetValue(null, NotDefault(f.FieldType));
            GameFlags.Reset();
            // Activator.CreateInstance returns null for a nullable type, so an int? field must be
            // null again, not 0.
            var missed = fields
                .Where(f => !Equals(f.GetValue(null), f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null))
                .Select(f => $"{f.DeclaringType!.Name}.{f.Name}");
            Assert.Empty(missed);
        }
        finally
        {
            // Runs after a failed assertion too, so the dirty values do not reach later tests.
            foreach (var f in fields) f.SetValue(null, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null);
        }
    }
}
