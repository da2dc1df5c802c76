using System.Reflection;

namespace TanukiIsland.Game.Scenes;

/// <summary>The texts of the privacy policy, the terms and the credits, short and plain.</summary>
public static class LegalTexts
{
    public const string PrivacyPolicy =
        "たぬきの島は、あなたのプレイの記録（コイン、島のレベル、友好度など）を、この端末の中だけに保存します。\n\n" +
        "ゲームの設定を受け取るときや、通信の確認をするときにインターネットを使います。名前や住所など、あなたが誰かわかる情報は集めません。\n\n" +
        "ゲームの中の広告は、このゲーム自身のお知らせです。外部の広告会社へ情報を送ることはありません。\n\n" +
        "遊び方の記録（どのボタンを押したかなど）は、この端末の中に残し、ゲームをよくするためだけに使います。\n\n" +
        "記録を消したいときは、ゲームを終了してからデータフォルダの中身を削除してください。";

    public const string Terms =
        "このゲームは、どなたでも無料で遊べます。\n\n" +
        "ゲームの中のコインや道具は、ゲームの中だけで使えるもので、お金と交換することはできません。\n\n" +
        "ゲームの内容は、よりよくするために予告なく変わることがあります。\n\n" +
        "ゲームを遊んだことで起きた損害について、開発チームは法律で認められる範囲で責任を負いません。\n\n" +
        "ほかの人に迷惑をかける使い方や、ゲームを改ざんする行為はおやめください。\n\n" +
        "楽しいたぬきの島ライフを！";

    /// <summary>The game's version: the build's one number, without the source revision the build may add after a "+".</summary>
    public static readonly string Version =
        (typeof(LegalTexts).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0").Split('+')[0];

    public static readonly string Credits =
        "たぬきの島\n" +
        $"バージョン {Version}\n\n" +
        "企画・プログラム\n　たぬきの島 開発チーム\n\n" +
        "絵・アニメーション\n　たぬきの島 開発チーム\n　（すべてプログラムで描いています）\n\n" +
        "音楽・効果音\n　たぬきの島 開発チーム\n　（すべてプログラムで作っています）\n\n" +
        "文字\n　お使いのパソコンの日本語フォント\n\n" +
        "遊んでくれて、ありがとう！";
}
