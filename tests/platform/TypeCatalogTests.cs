/*
 * Checks how the type catalog resolves the component names that content uses. A plain name works
 * while it is unique, and a shared one needs enough of its namespace, as the two Twin classes
 * below show.
 */
using Catchfire.Platform;
using Catchfire.Platform.Content;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Platform
{
    public class TypeCatalogTests
    {
        [Theory]
        [InlineData("Holder", typeof(Holder), null)]
        [InlineData("CatalogOne.Twin", typeof(CatalogOne.Twin), null)]
        [InlineData("Platform.CatalogTwo.Twin", typeof(CatalogTwo.Twin), null)]
        [InlineData("Twin", null, "component type 'Twin' is ambiguous (Catchfire.Tests.Platform.CatalogOne.Twin, Catchfire.Tests.Platform.CatalogTwo.Twin); write it with its namespace")]
        [InlineData("Twinn", null, "unknown component type 'Twinn' (did you mean Twin?)")]
        [InlineData("CatalogThree.Twin", null, "unknown component type 'CatalogThree.Twin'")]
        public void Names_find_one_type_or_say_why_not(string name, Type? expected, string? problem)
        {
            // Find gives either a type and no problem, or null and the full message, so each row
            // fills just one of the two.
            Assert.Equal(expected, TestContent.Catalog.Find(name, out var why));
            Assert.Equal(problem, why);
        }
    }
}

// Two components that share a plain name: content must name them with their namespace.
namespace Catchfire.Tests.Platform.CatalogOne
{
    public sealed class Twin : Behaviour { }
}

namespace Catchfire.Tests.Platform.CatalogTwo
{
    public sealed class Twin : Behaviour { }
}
