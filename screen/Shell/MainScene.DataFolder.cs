using Pralix.Host;

namespace Pralix.Screen;

// A data folder that takes no new file: the robot is driven all the same, and the panel says what is not kept.
public sealed partial class MainScene
{
    private static readonly Phrase NothingStored = new(
        "数据文件夹 {0} 无法存入新文件：{1}。", "Nothing new can be stored in the data folder {0}: {1}.");

    private static readonly Phrase StopsLost = new("急停与恢复不会被记录，", "Stops and resumes are not recorded, ");

    private static readonly Phrase WhatIsLost = new(
        "IP设置不会被保存，下载、日志导出和路线图片都无法保存。",
        "IP Settings are not saved, and no download, log export or route picture can be kept.");

    private DataFolderCheck.Trouble? troubleShown;

    /// <summary>The data folder's notice says that stops are not recorded, which the record's own need not repeat.</summary>
    private bool StopRecordToldLost => Driving.dataFolderNotice.Shown && troubleShown is { RecordLost: true };

    private void ShowDataFolderTrouble()
    {
        Context.DataFolder.Look();
        var trouble = Context.DataFolder.Current;
        if (trouble == troubleShown)
            return;
        troubleShown = trouble;
        Driving.dataFolderNotice.Shown = trouble is not null;
        if (trouble is null)
            return;
        var why = string.Format(robotCommands[NothingStored], Context.Settings.DataFolder, robotCommands[trouble.Reason]);
        Driving.dataFolderNotice.text.Text =
            $"{why}{robotCommands[SentenceGap]}{(trouble.RecordLost ? robotCommands[StopsLost] : "")}{robotCommands[WhatIsLost]}";
    }
}
