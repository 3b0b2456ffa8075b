/*
 * Checks the bridge between game and Java side in both directions, plus the delayed answer for the
 * advertising identifier. Outgoing static calls are logged and passed to a plugin registered under
 * the class name; incoming texts are routed by object name and method name to a component in the
 * scene.
 */
using Tumbleton.Boot;
using Tumbleton.Engine;
using Tumbleton.Game.Tests.toolkit;
using Tumbleton.Platform;

namespace Tumbleton.Game.Tests.platform;

public sealed class JavaBridgeTests
{
    public JavaBridgeTests()
    {
        // Calls and plugins are held statically, so what an earlier test left behind has to go
        // before each test.
        new HeadlessHost();
        GameProcess.Reset();
    }

    [Fact]
    public void Static_calls_are_recorded_in_order_and_answered_by_the_registered_plugin_only()
    {
        // The plugin answers only Count, with the number of arguments; a class without a plugin
        // yields 0, yet its call is still recorded.
        JavaBridge.RegisterPlugin("a.B", call => call.Method == "Count" ? call.Arguments.Count : null);
        JavaBridge.CallStatic("a.B", "Hello", "x", "y");
        Assert.Equal(2, JavaBridge.CallStaticInt("a.B", "Count", "1", "2"));
        Assert.Equal(0, JavaBridge.CallStaticInt("other.C", "Count", "1"));
        Assert.Equal(["a.B.Hello(x, y)", "a.B.Count(1, 2)", "other.C.Count(1)"], JavaBridge.Calls.Select(c => c.ToString()));

        GameProcess.Reset();
        Assert.Empty(JavaBridge.Calls);
        // Reset dropped the plugin along with the log, so the same class now answers 0.
        Assert.Equal(0, JavaBridge.CallStaticInt("a.B", "Count", "1"));
    }

    [Fact]
    public void A_text_is_delivered_to_the_named_method_of_the_named_object_and_a_wrong_name_is_a_warning()
    {
        var receiver = new SceneObject("Receiver").AddComponent<Receiver>();
        Assert.True(JavaBridge.SendMessage("Receiver", "Hear", "hello"));
        Assert.Equal(["hello"], receiver.Heard);

        var lines = EncryptionTests.Capture(() =>
        {
            Assert.False(JavaBridge.SendMessage("Nobody", "Hear", "x"));
            Assert.False(JavaBridge.SendMessage("Receiver", "Missing", "x"));
        });
        Assert.Equal(2, lines.Count(l => l.Level == LogLevel.Warning));
        Assert.Equal(["hello"], receiver.Heard);
    }

    [Fact]
    public void The_advertising_answer_arrives_through_the_given_delivery()
    {
        DeviceFacts.AdvertisingIdentifier = "id-9";
        var later = new List<Action>();
        (string, bool, string)? answer = null;
        // Passing later.Add as the delivery queues the callback instead of running it, so the
        // answer stays null until the queued action is invoked by hand.
        DeviceFacts.RequestAdvertisingIdentifier(later.Add, (id, tracking, error) => answer = (id, tracking, error));
        Assert.Null(answer);
        Assert.Single(later)();
        Assert.Equal(("id-9", true, ""), answer);
    }

    private sealed class Receiver : Behaviour
    {
        public List<string> Heard { get; } = new();

        public void Hear(string text) => Heard.Add(text);
    }
}
