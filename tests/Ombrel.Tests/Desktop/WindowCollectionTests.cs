using System.Reflection;

namespace Ombrel.Tests.Desktop;

public class WindowCollectionTests
{
    // Two window tests at once crash the test host in an X error; that shows only under Xvfb, as a lost run.
    [Fact]
    public void Every_window_test_class_is_in_the_window_collection()
    {
        var windowClasses = typeof(WindowCollection).Assembly.GetTypes().Where(t => t.GetCustomAttributesData().Any(IsWindowTrait)).ToList();
        var outside = windowClasses.Where(t => CollectionOf(t) != WindowCollection.Name).Select(t => t.Name);

        Assert.NotEmpty(windowClasses);
        Assert.Empty(outside);
    }

    private static string? CollectionOf(Type type) =>
        type.GetCustomAttributesData().FirstOrDefault(a => a.AttributeType == typeof(CollectionAttribute))?.ConstructorArguments[0].Value as string;

    private static bool IsWindowTrait(CustomAttributeData a) =>
        a.AttributeType == typeof(TraitAttribute)
        && a.ConstructorArguments is [{ Value: "Category" }, { Value: "Window" }];
}
