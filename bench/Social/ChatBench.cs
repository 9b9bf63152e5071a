using Engine;
using protocol;

/// <summary>The public chat with world lines with emotes arriving one a frame: the panel at its row cap and the ticker.</summary>
sealed class ChatBench : SocialCase
{
    const int Lines = 500;

    public override string What => $"{Lines} world lines with emotes through the public chat (at its cap of {ChatUI.MaxRows} rows) and the ticker, one a frame";

    public override Action Build(Action step)
    {
        EventDispatcher.Cleanup();
        PlayerData player = null!;
        ChatUI chat = null!;
        Runtime.Build(() =>
        {
            player = new GameObject("PlayerData").AddComponent<PlayerData>();
            var canvas = Canvas();
            canvas.GameObject.AddComponent<UIRoot>();
            chat = ChatUI.Build(canvas);
            SimpleChatWindow.Build(canvas, new System.Numerics.Vector2(-420, -350));
        });
        player.Role = new Role { id = 1, name = "我" };
        chat.Open();
        int frame = 0;
        void Arrive()
        {
            frame++;
            var line = new ReportChat
            {
                chat = new Chat { type = 1, content = $"第{frame}句[0#laugh]大家好[1#star]" },
                player = new Player { id = 2 + frame % 7, name = "玩家" + frame % 7, head = frame % 8 + 1 }, timeStamp = frame.ToString("D13"),
            };
            player.listChat.Add(line);
            EventDispatcher.TriggerEvent(EventDispatcherType.SimpleChat, line);
            EventDispatcher.TriggerEvent(EventDispatcherType.ReportChat, line);
        }
        // Fill the panel to its cap first: every later line pushes the oldest row out.
        for (int i = 0; i < Lines; i++) Arrive();
        step();
        return () =>
        {
            Arrive();
            step();
        };
    }
}
