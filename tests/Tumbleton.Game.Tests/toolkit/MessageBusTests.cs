/*
 * Checks how MessageBus delivers messages to handlers subscribed by type. Queued messages wait for
 * a frame and share a time budget there, while immediate and high-priority ones are handled within
 * the sending call. The bus has to run one frame before it accepts queued messages, which is why
 * most tests begin with StartedBus. Time is moved by hand through host.Clock, so the budget
 * results do not depend on the machine.
 */
using Corvane.Utils;
using Tumbleton.Engine;

namespace Tumbleton.Game.Tests.toolkit;

public class MessageBusTests
{
    private static (HeadlessHost Host, MessageBus Bus) StartedBus()
    {
        var host = new HeadlessHost();
        var bus = MessageBus.Instance;
        host.Step(); // the bus starts
        return (host, bus);
    }

    [Fact]
    public void Queued_messages_share_a_real_time_budget_per_frame()
    {
        var (host, bus) = StartedBus();
        int handled = 0;
        // each handler takes 5 ms of real time
        bus.Subscribe(MessageBusType.ProgressLoading, _ =>
        {
            handled++;
            // After three messages 15 ms have gone and the bus goes on; after the fourth it is 20
            // ms and it stops. The next frame starts a new budget, so the total goes from 4 to 8.
            host.Clock.Advance(0.005);
        });
        for (int i = 0; i < 100; i++)
        {
            MessageBus.Annouce(new Message(MessageBusType.ProgressLoading, i));
        }

        host.Step();
        Assert.Equal(4, handled);
        host.Step();
        Assert.Equal(8, handled);
    }

    [Fact]
    public void One_slow_handler_still_lets_one_message_through_per_frame()
    {
        var (host, bus) = StartedBus();
        int handled = 0;
        bus.Subscribe(MessageBusType.NONE, _ =>
        {
            handled++;
            // One call takes 100 ms, far beyond the budget. A message is still handled in each
            // frame, so a slow handler delays the queue but cannot block it.
            host.Clock.Advance(0.1);
        });
        // A message made without arguments has the type NONE, which is what the handler above
        // listens to.
        MessageBus.Annouce(new Message());
        MessageBus.Annouce(new Message());
        host.Step();
        Assert.Equal(1, handled);
        host.Step();
        Assert.Equal(2, handled);
    }

    [Fact]
    public void Immediate_messages_are_handled_before_send_returns_and_queued_ones_in_a_later_frame()
    {
        var (host, bus) = StartedBus();
        var seen = new List<object?>();
        bus.Subscribe(MessageBusType.SongBought, m => seen.Add(m.data));
        bus.SendMessage(new Message(MessageBusType.SongBought, "now"), true);
        Assert.Equal(["now"], seen);
        // High priority means handled at once, not placed first in the queue: it is seen before
        // any step, and before the message sent as not immediate.
        MessageBus.AnnouceHighPriorityMessage(new Message(MessageBusType.SongBought, "high"));
        bus.SendMessage(new Message(MessageBusType.SongBought, "later"), false);
        Assert.Equal(["now", "high"], seen);
        host.Step();
        Assert.Equal(["now", "high", "later"], seen);
    }

    [Fact]
    public void Messages_sent_before_the_bus_started_are_dropped()
    {
        // StartedBus is avoided here, because its step would start the bus. The early message is
        // lost for good: two later frames do not deliver it, while one sent after them arrives.
        var host = new HeadlessHost();
        var bus = MessageBus.Instance;
        int handled = 0;
        bus.Subscribe(MessageBusType.XPChanged, _ => handled++);
        MessageBus.Annouce(new Message(MessageBusType.XPChanged));
        host.Run(2);
        Assert.Equal(0, handled);
        MessageBus.Annouce(new Message(MessageBusType.XPChanged));
        host.Step();
        Assert.Equal(1, handled);
    }

    [Fact]
    public void A_handler_subscribed_twice_is_called_twice_and_once_after_one_unsubscribe()
    {
        var (_, bus) = StartedBus();
        int calls = 0;
        void Handler(Message m) => calls++;
        bus.Subscribe(MessageBusType.LanguageChanged, Handler);
        // The bus does not look for duplicates, so the first send counts 2. Unsubscribe takes out
        // one entry, and the second send adds 1 to make 3. The local function compares equal each
        // time it is passed, which lets the entry be found.
        bus.Subscribe(MessageBusType.LanguageChanged, Handler);
        MessageBus.AnnouceHighPriorityMessage(new Message(MessageBusType.LanguageChanged));
        Assert.Equal(2, calls);
        bus.Unsubscribe(MessageBusType.LanguageChanged, Handler);
        MessageBus.AnnouceHighPriorityMessage(new Message(MessageBusType.LanguageChanged));
        Assert.Equal(3, calls);
        bus.Unsubscribe(MessageBusType.DiamondChanged, Handler); // no list: nothing happens
    }

    [Fact]
    public void A_handler_added_during_a_walk_is_called_in_the_same_walk()
    {
        var (_, bus) = StartedBus();
        var order = new List<string>();
        bus.Subscribe(MessageBusType.UserInfoUpdated, _ =>
        {
            order.Add("first");
            // Subscribes on the first call alone, so one handler is added. The walk has to notice
            // that the list has grown, because the new entry is expected in the same send.
            if (order.Count == 1)
            {
                bus.Subscribe(MessageBusType.UserInfoUpdated, _ => order.Add("added"));
            }
        });
        MessageBus.AnnouceHighPriorityMessage(new Message(MessageBusType.UserInfoUpdated));
        Assert.Equal(["first", "added"], order);
    }
}
