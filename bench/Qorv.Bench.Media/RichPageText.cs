/*
 * Builds the test page by repeating one block of mixed markup in which only the running number
 * changes, so a given size yields the same text in each run.
 */
using System.Text;

namespace Qorv.Bench.Media;

/// <summary>A long resource page like a teacher's editor writes, repeated up to a size.</summary>
public static class RichPageText
{
    public static string Make(int bytes)
    {
        var sb = new StringBuilder(bytes + 4096);
        int i = 0;
        // Measured in UTF-8 because a Chinese character is one char but three bytes. The check
        // comes after each 50 sections, so the page overshoots by less than one batch; 0 gives an
        // empty page.
        while (Encoding.UTF8.GetByteCount(sb.ToString()) < bytes)
        {
            for (int k = 0; k < 50; k++, i++)
            {
                sb.Append("<h3>第").Append(i).Append("节 安全知识</h3>");
                sb.Append("<p style=\"text-indent:2em\"><span style=\"font-size:16px;color:rgb(51,51,51)\">冬季天干物燥，用火用电增多，是火灾<strong>易发、多发</strong>季节。请同学们认真学习，<em>按时</em>完成课后练习&nbsp;。</span></p>");
                sb.Append("<ul><li>严禁使用大功率电器；</li><li>发现火情立即拨打 <b>119</b>；<ul><li>说清地址</li></ul></li></ul>");
                sb.Append("<table border=\"1\" style=\"width:100%\"><tr><th>项目</th><th>要求</th></tr><tr><td>巡查</td><td>每两小时一次，并留存记录</td></tr></table>");
                sb.Append("<blockquote>安全无小事，预防是关键。</blockquote><pre>第一条  先检查，后操作。</pre>");
                // Tags here close out of order or not at all, beside an unknown tag and a script,
                // so the parser's recovery is part of the measured work.
                sb.Append("<div><span><font color=red>未闭合的<b>标签<i>嵌套</div></span><o:p>未知</o:p><script>while(true){}</script>");
            }
        }
        return sb.ToString();
    }
}
