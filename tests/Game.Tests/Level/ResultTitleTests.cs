/*
 * Checks that ResultTitle picks its text and banner colours from UIManager.totalScore whenever its
 * object is activated. The score is therefore set before each SetActive(true), and the object is
 * switched off and on between the two runs.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Level.Ui;

namespace Game.Tests.Level;

public class ResultTitleTests : GameTest
{
    [Fact]
    public void ARunWithNoOneAboardSaysSoInGreyAndAGoodRunAfterItGetsTheBannerBack()
    {
        var head = new SceneObject("head");
        head.SetActive(false);
        var label = new SceneObject("title", head.Transform).AddComponent<Text>();
        var face = new SceneObject("face", head.Transform).AddComponent<Image>();
        var edge = new SceneObject("edge", head.Transform).AddComponent<Image>();
        var gold = Color.FromHex("#FFD23F");
        face.color = gold;
        edge.color = Color.FromHex("#E09F00");
        var title = head.AddComponent<ResultTitle>();
        title.labels.Add(label);
        title.banners.Add(face);
        title.banners.Add(edge);

        UIManager.totalScore = 0f;
        head.SetActive(true);
        Assert.Equal(title.poorText, label.text);
        Assert.Equal(title.poorBanner, face.color);
        // The edge starts darker than the face and must stay darker in the poor colours, so the
        // two banners are not simply given one colour.
        Assert.True(edge.color.R < face.color.R);

        head.SetActive(false);
        UIManager.totalScore = 4200f;
        head.SetActive(true);
        Assert.Equal("LEVEL COMPLETE!", label.text);
        // The gold was overwritten by the poor run, so the title must have kept the starting
        // colour to restore it.
        Assert.Equal(gold, face.color);
    }
}
