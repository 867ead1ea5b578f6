using System.CodeDom.Compiler;
using System.Reflection;
using System.Runtime.CompilerServices;
using Xunit.Abstractions;

namespace Vellora.Desktop.Tests;

/// <summary>
/// The front end stays in rooms: no class or struct of it holds more than <see cref="MaxFields"/> fields of
/// state. What counts is every instance field the type's own source declares, with the backing fields of
/// auto-properties and events and the captured parameters of a primary constructor (the compiler makes
/// fields of them all), plus those of its base classes in the same assembly. Types the compiler or a source
/// generator writes (closures, iterators, async state machines, the JSON context) are left out: nobody
/// edits them, and their size follows from code already counted.
/// </summary>
public class ClassSizeTests(ITestOutputHelper output)
{
    private const int MaxFields = 15;

    internal static int FieldsOf(Type t)
    {
        int n = 0;
        for (var k = t; k != null && k.Assembly == t.Assembly; k = k.BaseType)
            n += k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Length;
        return n;
    }

    internal static bool WrittenByHand(Type t)
    {
        for (var k = t; k != null; k = k.DeclaringType)
            if (k.IsDefined(typeof(CompilerGeneratedAttribute), false) || k.IsDefined(typeof(GeneratedCodeAttribute), false))
                return false;
        return !t.IsEnum && !t.IsInterface && !typeof(Delegate).IsAssignableFrom(t);
    }

    [Fact]
    public void No_front_end_type_holds_more_than_fifteen_fields()
    {
        var sizes = typeof(DesktopApp).Assembly.GetTypes()
            .Where(WrittenByHand)
            .Select(t => (Name: t.FullName!, Fields: FieldsOf(t)))
            .OrderByDescending(s => s.Fields).ThenBy(s => s.Name)
            .ToList();
        foreach (var (name, fields) in sizes.Take(12)) output.WriteLine($"{fields,3} {name}");
        var over = sizes.Where(s => s.Fields > MaxFields).Select(s => $"{s.Name} ({s.Fields})").ToList();
        Assert.True(over.Count == 0, $"more than {MaxFields} fields: {string.Join(", ", over)}");
    }

    private sealed class Sample(int captured)
    {
        private int plain;
        public int Auto { get; set; }
        public event Action? Happened;
        public int Captured() => captured + plain++;
        public void Raise() => Happened?.Invoke();
    }

    private class Base
    {
        protected int inherited = 1;
    }

    private sealed class Derived : Base
    {
        private int own;
        public int Sum() => inherited + own++;
    }

    [Fact]
    public void The_count_takes_backing_fields_captured_parameters_and_base_classes()
    {
        // a field, an auto-property, an event and a captured primary-constructor parameter
        Assert.Equal(4, FieldsOf(typeof(Sample)));
        // a base class from another assembly (object) adds nothing; one from this assembly adds its own
        Assert.Equal(2, FieldsOf(typeof(Derived)));
        // closures and state machines (the lambdas and async tests of this assembly) are not counted, nor what is nested in them
        var generated = typeof(ClassSizeTests).Assembly.GetTypes().Where(t => t.IsDefined(typeof(CompilerGeneratedAttribute), false)).ToList();
        Assert.NotEmpty(generated);
        Assert.All(generated, t => Assert.False(WrittenByHand(t)));
        Assert.True(WrittenByHand(typeof(Sample)));
    }
}
