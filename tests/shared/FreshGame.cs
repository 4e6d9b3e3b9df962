using System.Reflection;
using Kessi.Platform;
using Xunit.Sdk;

[assembly: Kessi.Tests.FreshGame]

namespace Kessi.Tests;

/// <summary>
/// Every test starts on a game of its own: the tests run in parallel, and a thread's current game
/// would otherwise be whatever the test before it on that thread left there.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class FreshGameAttribute : BeforeAfterTestAttribute
{
    // the test's class may have made its game already (its constructor runs first): that one stays
    [ThreadStatic] static Engine? leftOver;

    public override void Before(MethodInfo methodUnderTest)
    {
        if (Engine.Current == null || ReferenceEquals(Engine.Current, leftOver)) _ = new Engine();
    }

    public override void After(MethodInfo methodUnderTest) => leftOver = Engine.Current;
}
