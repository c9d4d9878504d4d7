using System.Reflection;
using Platform.Ui;

namespace Platform.Tests.Ui;

public class MemberHidingTests
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags Visible = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static bool IsOverride(PropertyInfo p)
    {
        var m = p.GetMethod ?? p.SetMethod;
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }

    // A field or property that shares its name with one a control inherits reads differently depending on the
    // static type of the reference (an input field's text selection against a selectable's focus).
    [Fact]
    public void No_toolkit_member_hides_an_inherited_member_of_the_same_name()
    {
        var hidden = new List<string>();
        foreach (var type in typeof(Selectable).Assembly.GetTypes().Where(t => t.Namespace == "Platform.Ui" && t.BaseType != null))
        {
            var own = type.GetFields(Declared).Where(f => !f.Name.Contains('<')).Select(f => f.Name)
                .Concat(type.GetProperties(Declared).Where(p => !IsOverride(p)).Select(p => p.Name));
            foreach (var name in own)
            {
                bool inherited = type.BaseType!.GetFields(Visible).Any(f => f.Name == name && !f.IsPrivate)
                    || type.BaseType.GetProperties(Visible).Any(p => p.Name == name && (p.GetMethod ?? p.SetMethod) is { IsPrivate: false });
                if (inherited) hidden.Add(type.Name + "." + name);
            }
        }
        Assert.Empty(hidden);
    }
}
