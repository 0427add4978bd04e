/*
 * Builds the demo catalogue: two levels of categories, courses with chapters and lessons, video
 * and case resources, and banners. AddCategories returns a Cats lookup, through which AddCourses
 * and AddResources turn a category name into ids. Rows refer to each other by plain id, so parents
 * are saved before their children are built; the last level of each tree is left for the caller to
 * save. Media names are put together from counters, so a new entry also needs media with the
 * matching number.
 */
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Server.Seed;

internal sealed partial class SeedData
{
    /// <summary>
    /// Finds a category of either level by name alone. Both levels share one dictionary, so a name
    /// must be unique in the whole tree: a repeated one would replace the earlier entry.
    /// </summary>
    private sealed record Cats(Dictionary<string, Category> ByName)
    {
        /// <summary>
        /// Throws KeyNotFoundException for a name outside the tree, so a typo in a seed list ends
        /// the seed instead of storing a row without a category.
        /// </summary>
        public Category this[string name] => ByName[name];
    }

    /// <summary>
    /// Returns with the top categories saved and the subcategories only tracked. The lookup holds
    /// the same tracked objects, so it shows the subcategory ids as soon as the caller has saved.
    /// </summary>
    private Cats AddCategories()
    {
        var tree = new (string top, string[] subs)[]
        {
            ("安全技术", ["消防安全", "电气安全", "机械安全", "危化品安全"]),
            ("职业健康", ["职业病防护", "急救常识"]),
            ("法律法规", ["安全生产法", "劳动保护"]),
            ("应急管理", ["应急预案", "疏散演练"]),
        };
        var byName = new Dictionary<string, Category>();
        var order = 0;
        foreach (var (top, _) in tree)
            db.Category.Add(byName[top] = new Category
            {
                name = top, parentId = 0, type = 1, category = 1, path = top, delFlag = "0", createTime = Epoch, createBy = Admin,
                sortOrder = ++order, isLeaf = false,
            });
        // Subcategories copy the parent's id as a number, so the parents need their database ids
        // before the next loop runs.
        db.SaveChanges();
        foreach (var (top, subs) in tree)
        {
            var parent = byName[top];
            var so = 0;
            foreach (var sub in subs)
            {
                var child = new Category
                {
                    name = sub, parentId = parent.id, parentName = top, type = 1, category = 1, path = $"{top}/{sub}", delFlag = "0",
                    createTime = Epoch, createBy = Admin, sortOrder = ++so, isLeaf = true,
                };
                db.Category.Add(child);
                byName[sub] = child;
            }
        }
        return new Cats(byName);
    }

    /// <summary>
    /// The value of sub must be a name in AddCategories' tree. The position matters too: it sets
    /// the cover number, creation day, duration and files, so an insertion in the middle shifts
    /// these for the courses after it.
    /// </summary>
    private static readonly (string name, string sub, string intro, string keyword)[] CourseList =
    [
        ("消防器材的正确使用", "消防安全", "认识灭火器、消火栓和防火毯，掌握“提、拔、瞄、压”四步灭火法。", "灭火器"),
        ("火灾逃生与自救", "消防安全", "学习火场中低姿前行、湿毛巾捂口鼻和选择逃生通道的方法。", "逃生"),
        ("用电安全基础", "电气安全", "了解安全电压、漏电保护和触电急救，养成规范用电的习惯。", "触电"),
        ("实验室电气设备操作规范", "电气安全", "掌握实验室常见电气设备的检查、接地与断电操作流程。", "电气设备"),
        ("机械伤害的预防", "机械安全", "识别旋转、挤压、剪切等机械危险，正确使用防护装置。", "机械"),
        ("危险化学品的储存与使用", "危化品安全", "学习危化品标签、分类储存和泄漏处置的基本要求。", "危化品"),
        ("职业病防护用品的选用", "职业病防护", "根据粉尘、噪声和化学毒物选择合适的个人防护用品。", "防护用品"),
        ("心肺复苏与创伤急救", "急救常识", "按照规范步骤实施心肺复苏，学会止血、包扎和固定。", "心肺复苏"),
        ("安全生产法解读", "安全生产法", "逐章解读安全生产法中生产经营单位和从业人员的权利与义务。", "安全生产法"),
        ("劳动者权益保护", "劳动保护", "了解劳动合同、工时休假和劳动保护用品发放的相关规定。", "劳动保护"),
        ("应急预案的编制与演练", "应急预案", "学习应急预案的结构、编制步骤和桌面推演方法。", "应急预案"),
        ("校园疏散演练组织", "疏散演练", "从路线规划、人员分工到总结评估，完整组织一次疏散演练。", "疏散"),
    ];

    private void AddCourses(Cats cats)
    {
        var videos = new[] { "videos/clip-1.mp4", "videos/clip-2.mp4", "videos/clip-3.mp4", "videos/clip-4.mp4" };
        var docs = new[] { "docs/doc-1.pdf", "docs/doc-2.pdf", "docs/doc-3.pdf", "docs/doc-4.pdf" };
        // Three rounds (courses, chapters, lessons), each saved once so that the next can use the ids.
        var courses = CourseList.Select((x, i) =>
        {
            var c = cats[x.sub];
            var created = Epoch.AddDays(i);
            // The index varies the demo values: the fourth course (i = 3) gets course-04.jpg,
            // doc-4.pdf, browseNumber 20 + 21 = 41 and time 45. Here module is the parent
            // category's id and classify the subcategory's, as text.
            return new Course
            {
                courseName = x.name, module = c.parentId, classify = c.id.ToString(), classifyName = x.sub,
                coverUrl = $"covers/course-{i + 1:00}.jpg", courseIntro = x.intro, keyword = x.keyword,
                attachmentAddress = docs[i % docs.Length], copyWriterContent = $"<p>{x.intro}</p>",
                browseNumber = 20 + (i * 7) % 60, createTime = created, modifyTime = created,
                createBy = Admin, modifyBy = Admin, published = true, time = 30 + i * 5, minuteTime = 30 + i * 5, sortType = 0,
                profession = "安全工程",
            };
        }).ToList();
        db.Course.AddRange(courses);
        db.SaveChanges();

        // Two chapters per course: a video and a document lesson, then a video and two documents
        // (the documents run several pages), in some courses also a picture or a drawing.
        var chapters = new List<(CourseCatalog chapter, (string title, string file, string forms)[] lessons, int firstSort)>();
        for (var i = 0; i < courses.Count; i++)
        {
            var course = courses[i];
            var keyword = CourseList[i].keyword;
            // The code is made from the course id, which is known only since the save above. The
            // course is still tracked, so the chapters' save writes this change.
            course.qrCodeAddress = Services.ScanCodes.Course(course.id);
            // One running number covers a course's chapters and lessons. In the first course,
            // chapter 1 takes 1 and its lessons 2 and 3; chapter 2 takes 4 and its lessons 5 to 8.
            var sort = 0;
            for (var ch = 1; ch <= 2; ch++)
            {
                // Course i has docs[i] as its own attachment and its lessons take i + 1, i + 2 and
                // i + 3, modulo 4, so no document repeats within a course. The third value becomes
                // courseForms: "2" goes with videos, "1" with PDFs and "4" with images.
                var lessons = ch == 1
                    ? new[] { ($"{ch}.1 {keyword}概述", videos[(i + ch) % videos.Length], "2"), ($"{ch}.2 知识讲义", docs[(i + ch) % docs.Length], "1") }
                    : new[] { ($"{ch}.1 操作演示", videos[(i + ch + 1) % videos.Length], "2"), ($"{ch}.2 操作要点", docs[(i + 2) % docs.Length], "1"), ($"{ch}.3 课后小结", docs[(i + 3) % docs.Length], "1") };
                // A few lessons are a picture or a vector drawing (the document card shows those too).
                if (ch == 2 && i % 4 == 0) lessons = [.. lessons, ($"{ch}.4 现场图片", $"pictures/pic-{i / 4 + 1:00}.jpg", "4")];
                // Indexes 0, 4 and 8 got pic-01 to pic-03 above; 1, 5 and 9 share this one
                // drawing, and the other courses keep three lessons in chapter 2.
                if (ch == 2 && i % 4 == 1) lessons = [.. lessons, ($"{ch}.4 示意图", "svg/fire-triangle.svg", "4")];
                var chapter = new CourseCatalog
                {
                    courseId = course.id, name = $"第{ch}章 {(ch == 1 ? "基础知识" : "实践操作")}", parentId = null, leaf = false,
                    sort = ++sort, createTime = course.createTime, modifyTime = course.createTime, createBy = Admin, modifyBy = Admin, published = true,
                };
                chapters.Add((chapter, lessons, sort));
                sort += lessons.Length;
            }
        }
        db.CourseCatalog.AddRange(chapters.Select(x => x.chapter));
        db.SaveChanges();

        foreach (var (chapter, lessons, firstSort) in chapters)
        {
            var cover = courses.First(c => c.id == chapter.courseId).coverUrl;
            // Starts at the chapter's own number; the increment comes first, so the lessons fill
            // the range reserved behind it.
            var sort = firstSort;
            foreach (var (title, file, forms) in lessons)
                db.CourseCatalog.Add(new CourseCatalog
                {
                    courseId = chapter.courseId, name = title, parentId = chapter.id, leaf = true, attachmentAddress = file,
                    courseForms = forms, coverUrl = cover, sort = ++sort, finishTime = forms == "2" ? 5 : 60,
                    copyWriterContent = $"<p>{title}</p>", createTime = chapter.createTime, modifyTime = chapter.createTime,
                    createBy = Admin, modifyBy = Admin, published = true,
                });
        }
    }

    private static readonly (string name, string sub, string profile, string teacher)[] VideoResources =
    [
        ("灭火器使用演示", "消防安全", "一分钟看懂干粉灭火器的使用方法", "李明"),
        ("消火栓出水操作", "消防安全", "室内消火栓的连接与出水步骤", "李明"),
        ("漏电保护器测试", "电气安全", "每月一次的漏电保护器试跳检查", "张华"),
        ("安全电压小知识", "电气安全", "为什么36伏以下才是安全电压", "张华"),
        ("机床防护罩的作用", "机械安全", "防护罩如何避免卷入伤害", "赵强"),
        ("危化品泄漏处置", "危化品安全", "少量酸液泄漏的现场处置流程", "陈静"),
        ("正确佩戴防尘口罩", "职业病防护", "口罩密合性检查的方法", "刘芳"),
        ("心肺复苏操作", "急救常识", "按压深度、频率与人工呼吸", "刘芳"),
        ("应急疏散路线讲解", "疏散演练", "教学楼疏散路线与集合点", "周勇"),
        ("应急预案桌面推演", "应急预案", "一次完整的桌面推演实录", "周勇"),
    ];

    private static readonly (string name, string sub, string profile, string teacher)[] CaseResources =
    [
        ("某仓库电气火灾事故分析", "消防安全", "违规私拉电线引发的仓库火灾", "李明"),
        ("宿舍违规用电案例", "电气安全", "大功率电器引发的宿舍火情", "张华"),
        ("冲压机伤手事故", "机械安全", "安全光幕被短接导致的伤害", "赵强"),
        ("实验室试剂混放事故", "危化品安全", "氧化剂与还原剂混放引发燃烧", "陈静"),
        ("噪声性耳聋案例", "职业病防护", "长期未佩戴耳塞的听力损伤", "刘芳"),
        ("操场晕厥急救成功案例", "急救常识", "同学及时心肺复苏挽救生命", "刘芳"),
        ("未签劳动合同的维权案例", "劳动保护", "实习期间权益受损如何维权", "孙丽"),
        ("安全生产责任追究案例", "安全生产法", "未落实安全培训被依法处罚", "孙丽"),
        ("商场火灾疏散案例", "疏散演练", "有序疏散使千人安全撤离", "周勇"),
        ("化工园区应急响应案例", "应急预案", "分级响应在泄漏事故中的作用", "周勇"),
    ];

    private void AddResources(Cats cats)
    {
        // Runs on through both lists, 1 to 10 for videos and 11 to 20 for cases, and is not the
        // database id. It picks covers, media and creation day, so adding a video moves these for
        // the cases as well.
        var id = 0;
        foreach (var (name, sub, profile, teacher) in VideoResources)
        {
            var c = cats[sub];
            id++;
            // Clips repeat after four, so number 5 plays clip-1 again. Numbers 3, 6 and 9 get a
            // page that embeds the same clip as attachmentAddress.
            db.ResourceCenter.Add(new ResourceCenter
            {
                resourceName = name, module = c.parentId.ToString(), classify = c.id.ToString(), classifyName = sub, courseForms = "2",
                coverUrl = $"covers/resource-{id:00}.jpg", resourceProfile = profile, keyword = sub,
                attachmentAddress = $"videos/clip-{(id - 1) % 4 + 1}.mp4",
                // Some videos come with an explanation page; the others show the generated player page.
                copyWriterContent = id % 3 == 0
                    ? $"<h3>{name}</h3><p>{profile}。</p><video controls=\"controls\" width=\"100%\" src=\"/upFiles/videos/clip-{(id - 1) % 4 + 1}.mp4\" poster=\"/upFiles/covers/resource-{id:00}.jpg\"></video><p>观看后请完成课后练习。</p>"
                    : null,
                browseNumber = 15 + id * 3, learningNumber = 5 + id, teacherName = teacher, time = 3,
                createTime = Epoch.AddDays(id), modifyTime = Epoch.AddDays(id), createBy = Admin, modifyBy = Admin, published = true,
            });
        }
        foreach (var (name, sub, profile, teacher) in CaseResources)
        {
            var c = cats[sub];
            id++;
            // The offsets 11 and 10 rest on VideoResources having ten entries: the first case,
            // number 11, shows pic-01 and pic-02. Number 18 wraps round to pic-08 and pic-01.
            var pic1 = $"pictures/pic-{(id - 11) % 8 + 1:00}.jpg";
            var pic2 = $"pictures/pic-{(id - 10) % 8 + 1:00}.jpg";
            // A case has no attachment, so this page carries its pictures and video. Even numbers
            // get the video block: 12 shows clip-1, 14 shows clip-3.
            var html = $"<h3>{name}</h3>" +
                       $"<p><strong>事故经过：</strong>{profile}。事故发生后，现场人员按照应急预案进行了处置。</p>" +
                       $"<p><img src=\"/upFiles/{pic1}\" alt=\"现场照片\" style=\"max-width:100%\"/></p>" +
                       "<p><strong>原因分析：</strong></p><ul><li>安全意识淡薄，存在侥幸心理；</li><li>安全管理制度未落实；</li><li>隐患排查不到位。</li></ul>" +
                       $"<p><img src=\"/upFiles/{pic2}\" alt=\"示意图\" style=\"max-width:100%\"/></p>" +
                       (id % 2 == 0
                           ? $"<p><strong>视频回放：</strong></p><video controls=\"controls\" width=\"100%\" src=\"/upFiles/videos/clip-{id % 4 + 1}.mp4\"></video>"
                           : "") +
                       "<p><strong>防范措施：</strong>加强安全教育培训，定期开展隐患排查和应急演练。</p>";
            db.ResourceCenter.Add(new ResourceCenter
            {
                resourceName = name, module = c.parentId.ToString(), classify = c.id.ToString(), classifyName = sub, courseForms = "3",
                coverUrl = $"covers/resource-{id:00}.jpg", resourceProfile = profile, keyword = sub, copyWriterContent = html,
                attachmentAddress = null, browseNumber = 10 + id * 2, learningNumber = id, teacherName = teacher, time = 10,
                createTime = Epoch.AddDays(id), modifyTime = Epoch.AddDays(id), createBy = Admin, modifyBy = Admin, published = true,
            });
        }
    }

    /// <summary>Scan codes of the resources (the app opens a resource for a link with "rid").</summary>
    private void AddResourceCodes()
    {
        // Local walks the rows this context already tracks, without a query, so it needs the
        // context that added them and must follow the save that set their ids.
        foreach (var r in db.ResourceCenter.Local) r.qrCodeAddress = Services.ScanCodes.Resource(r.id);
    }

    private void AddBanners()
    {
        string[] names = ["安全教育月", "消防安全知识竞赛", "应急疏散演练周"];
        // Image number and sort both follow the list position, starting at 1.
        for (var i = 0; i < names.Length; i++)
            db.Banner.Add(new Banner
            {
                bannerName = names[i], imgurl = $"banners/banner-{i + 1}.jpg", url = null, status = "1", sort = i + 1,
                createTime = Epoch, modifyTime = Epoch, createBy = Admin, modifyBy = Admin, published = true,
            });
    }
}
