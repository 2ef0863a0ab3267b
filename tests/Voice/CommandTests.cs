/*
 * Checks how a chat reply becomes robot orders. ChatReply tells the kind of reply and splits the
 * quoted part into commands, and VoiceCommandTable turns one command into an order. A null order
 * means the text is no known command, while Malformed means a known one with an unusable number.
 */
using Pralix.Voice;
using static Pralix.Voice.VoiceOrder;

namespace Pralix.Tests.Voice;

public class CommandTests
{
    /// <summary>
    /// A Move ends with its whole seconds. A turn's angle is divided by 0.5 radians a second and
    /// cut down: 1.57 gives 3.14, so 3, and 0.4 gives 0; large angles stop at 6. Where two words
    /// occur, one wins, as back does over the left turn in 左转后.
    /// </summary>
    [Fact]
    public void Each_command_text_gives_its_order()
    {
        (string Command, VoiceOrder? Order)[] table =
        [
            ("前,5", new Move(MoveState.forward, 0.4, 0, 0, 5)),
            ("后退, +30 ", new Move(MoveState.back, -0.4, 0, 0, 30)),
            ("左移,,2", new Move(MoveState.left, 0, 0.5, 0, 2)),
            ("右移,-1", new Move(MoveState.right, 0, -0.5, 0, -1)),
            ("左转,1.57", new Move(MoveState.leftRolling, 0, 0, 0.5, 3)),
            ("左转,0.4", new Move(MoveState.leftRolling, 0, 0, 0.5, 0)),
            ("右转,7", new Move(MoveState.rightRolling, 0, 0, -0.5, 6)),
            ("右转,1e30", new Move(MoveState.rightRolling, 0, 0, -0.5, 6)),
            ("左转后,2", new Move(MoveState.back, -0.4, 0, 0, 2)),
            ("停止后启动", new EnableDrives()), ("起立", new StandUp()), ("趴下", new LieDown()), ("停下", new Stop()),
            ("作揖", new Demo(1)), ("摇头", new Demo(2)), ("摆尾", new Demo(3)), ("打招呼", new Demo(4)),
            ("前,abc", new Malformed()), ("前,", new Malformed()), ("前,2.5", new Malformed()), ("左转,NaN", new Malformed()),
            ("NULL", null), ("前", null), ("左转", null), ("前，5", null), ("起立,1", null), (",", null),
        ];
        Assert.All(table, row => Assert.Equal(row.Order, VoiceCommandTable.Read(row.Command)));
    }

    /// <summary>
    /// Empty commands between semicolons are dropped, but spaces are kept. A missing closing quote
    /// or curly quotes give no commands at all. The kind depends on the exact beginning, so a small
    /// letter or a leading space makes a reply Unhandled although its quoted text can still be
    /// split.
    /// </summary>
    [Theory]
    [InlineData("控制：\"起立;前,5;;左转,1.57\" \"趴下\"", ReplyKind.ControlReply, "起立|前,5|左转,1.57")]
    [InlineData("控制: \"起立; 停\"", ReplyKind.ControlReply, "起立| 停")]
    [InlineData("控制：\"起立", ReplyKind.ControlReply, "")]
    [InlineData("控制：“起立”", ReplyKind.ControlReply, "")]
    [InlineData("回复：\"你好\"", ReplyKind.ConversationReply, "你好")]
    [InlineData("Reply: \"Hello\"", ReplyKind.ConversationReply, "Hello")]
    [InlineData("Risposta: \"Ciao\"", ReplyKind.ConversationReply, "Ciao")]
    [InlineData("Error: 429 - Too Many Requests", ReplyKind.RateLimit, "")]
    [InlineData("Error: Unauthorized - Unauthorized", ReplyKind.Refusal, "")]
    [InlineData("reply: \"Hello\"", ReplyKind.Unhandled, "Hello")]
    [InlineData(" 控制：\"起立\"", ReplyKind.Unhandled, "起立")]
    public void A_reply_is_told_by_its_beginning_and_read_between_its_first_quotes(string reply, ReplyKind kind, string parts) =>
        Assert.Equal((kind, parts), (ChatReply.KindOf(reply), string.Join('|', ChatReply.SplitCommands(reply))));

    [Fact]
    public void Every_control_reply_that_the_prompt_shows_is_understood()
    {
        var examples = ChatSystemPrompt.Text.Split("\r\n").Where(line => line.StartsWith("输出：控制")).ToList();
        // Without the count, a change to the prompt's line breaks or wording could leave no
        // examples, and the next check would pass on an empty list.
        Assert.Equal(6, examples.Count);
        Assert.DoesNotContain(examples.SelectMany(ChatReply.SplitCommands), c => VoiceCommandTable.Read(c) is null or Malformed);
    }
}
