/*
 * Defines the demo papers with their questions and stores them in two rounds. AddPapers first
 * turns each tuple into a paper and its bank questions and saves them, because the second round
 * needs their ids for the module link, the question links and the settings per question kind.
 * Those link rows are only added, and the caller saves them. The categories must already be saved,
 * since their ids are copied into papers and questions.
 */
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Server.Seed;

internal sealed partial class SeedData
{
    /// <summary>
    /// The keys are the values of Q.Kind; a kind missing here makes AddPapers throw
    /// KeyNotFoundException before it saves anything.
    /// </summary>
    private static readonly Dictionary<string, string> KindNames = new()
    {
        ["1"] = "单选题", ["2"] = "多选题", ["3"] = "判断题", ["4"] = "连线题", ["5"] = "图片匹配题",
        ["6"] = "排序题", ["7"] = "识图题", ["8"] = "填空题",
    };

    /// <summary>
    /// The form of Answer depends on Kind. "1", "3", "5" and "7" take one letter, "2" letters with
    /// commas ("A,B,D"), "4" pairs of letter and text ("A:加油站,B:配电室"), and "8" one text per "()" in
    /// the stem, split by "|". Kind "6" lists the letters in the right order: with aid-3, aid-1,
    /// aid-4, aid-2 as A to D, "BDAC" reads aid-1, aid-2, aid-3, aid-4. RandomOrder is set for kind
    /// "4" and holds each used option letter once.
    /// </summary>
    private sealed record Q(string Kind, string Stem, string? A, string? B, string? C, string? D, string? E, string Answer,
        string Analysis, string Points, string? StemImg = null, string? RandomOrder = null, string Difficulty = "1");

    /// <summary>
    /// Option A is fixed as 正确 and B as 错误, so a true statement has the answer "A" and a false one
    /// "B".
    /// </summary>
    private static Q Judge(string stem, bool right, string analysis, string points) =>
        new("3", stem, "正确", "错误", null, null, null, right ? "A" : "B", analysis, points);

    /// <summary>
    /// Indexes start at 0 while the file names start at 1: Signs[1] is sign-2.png. The answers
    /// below are tied to these positions (Signs[1] is 当心触电, Signs[3] is 安全出口), so reordering the
    /// array would make them wrong.
    /// </summary>
    private static readonly string[] Signs =
        ["questions/sign-1.png", "questions/sign-2.png", "questions/sign-3.png", "questions/sign-4.png", "questions/sign-5.png"];

    private void AddPapers(Cats cats)
    {
        // The value of sub may name a category of either level. Each paper needs at least one
        // question, because the code below divides by the count and reads questions[0].
        var papers = new (string name, string sub, int paperType, string mode, string explain, Q[] questions)[]
        {
            ("消防安全知识测试", "消防安全", 1, "2", "考查灭火器使用、火灾报警和逃生常识。", [
                new("1", "发现火情后应拨打的火警电话是？", "110", "119", "120", "122", null, "B", "火警电话是119。", "火灾报警"),
                new("1", "使用干粉灭火器时，喷嘴应对准？", "火焰顶部", "火焰根部", "烟雾最浓处", "任意位置", null, "B", "应对准火焰根部扫射。", "灭火器使用"),
                new("2", "火场逃生时正确的做法有？", "用湿毛巾捂住口鼻", "低姿前行", "乘坐电梯快速撤离", "沿疏散指示标志撤离", null, "A,B,D", "火灾时禁止乘坐电梯。", "火场逃生"),
                Judge("油锅起火时可以直接用水浇灭。", false, "油锅起火应盖上锅盖或用灭火毯，用水会使油火飞溅。", "家庭防火"),
                new("8", "灭火器使用口诀是“提、()、瞄、压”，火警电话是()。", null, null, null, null, null, "拔|119", "先拔掉保险销再瞄准。", "灭火器使用"),
            ]),
            ("电气安全基础测试", "电气安全", 1, "2", "考查安全电压、触电急救和电气标志。", [
                new("1", "我国规定的一般环境安全电压上限是？", "12V", "24V", "36V", "220V", null, "C", "一般环境下安全电压为36V。", "安全电压"),
                Judge("发现有人触电，应先切断电源再施救。", true, "直接拉拽触电者会使施救者触电。", "触电急救"),
                new("4", "将左侧的安全标志与右侧的含义连线。", Signs[0], Signs[1], Signs[2], Signs[3], null,
                    "A:禁止吸烟,B:当心触电,C:必须戴安全帽,D:安全出口", "安全标志按颜色和形状区分禁止、警告、指令和提示。", "安全标志", null, "CADB"),
                new("6", "请按正确顺序排列触电急救的步骤。", "questions/aid-3.png", "questions/aid-1.png", "questions/aid-4.png", "questions/aid-2.png", null,
                    "BDAC", "先断电，再判断意识，然后呼救，最后实施心肺复苏。", "触电急救"),
            ]),
            ("安全标志识别测试", "安全技术", 1, "2", "看图识别常见的安全标志。", [
                new("5", "请把与中间图片含义相同的标志拖到目标位置。", Signs[0], Signs[1], Signs[2], Signs[3], null, "B",
                    "黄色三角形闪电图案表示当心触电。", "安全标志", "questions/target-electric.png"),
                new("7", "图中所示标志的含义是？", "禁止通行", "必须戴安全帽", "当心落物", "紧急出口", null, "B",
                    "蓝色圆形为指令标志，图案为安全帽。", "安全标志", "svg/sign-helmet.svg"),
                new("4", "将安全标志与对应的场所连线。", Signs[0], Signs[1], Signs[4], null, null,
                    "A:加油站,B:配电室,C:楼梯口", "根据危险源在场所设置对应标志。", "安全标志", null, "BCA"),
                new("1", "红色圆环加斜杠的标志属于？", "禁止标志", "警告标志", "指令标志", "提示标志", null, "A", "禁止标志为红色圆环加斜杠。", "安全标志"),
            ]),
            ("职业健康防护测试", "职业健康", 1, "2", "考查个人防护用品与急救知识。", [
                new("1", "在粉尘环境中作业应佩戴？", "普通棉口罩", "防尘口罩", "护目镜", "耳塞", null, "B", "防尘口罩能过滤可吸入颗粒。", "个人防护"),
                new("2", "以下属于个人防护用品的有？", "安全帽", "防护手套", "耳塞", "手机", "护目镜", "A,B,C,E", "手机不是防护用品。", "个人防护"),
                Judge("成人心肺复苏的胸外按压频率为每分钟100到120次。", true, "按压频率100-120次/分钟，深度5-6厘米。", "心肺复苏"),
                new("8", "成人胸外按压深度为()厘米至()厘米。", null, null, null, null, null, "5|6", "按压深度5到6厘米。", "心肺复苏"),
            ]),
            ("安全生产法规考试", "法律法规", 2, "1", "安全生产法与劳动保护的课程考试。", [
                new("1", "安全生产工作应当坚持的方针是？", "安全第一、预防为主、综合治理", "效益优先", "先生产后安全", "以罚代管", null, "A", "这是安全生产工作的基本方针。", "安全生产法"),
                new("2", "从业人员享有的权利包括？", "知情权", "拒绝违章指挥权", "紧急撤离权", "擅自离岗权", null, "A,B,C", "从业人员不能擅自离岗。", "从业人员权利"),
                Judge("生产经营单位可以与从业人员订立协议免除其因生产安全事故伤亡依法应承担的责任。", false, "这种协议无效。", "安全生产法"),
            ]),
            ("应急疏散演练测试", "应急管理", 1, "2", "考查疏散程序与应急预案。", [
                new("6", "请按正确顺序排列疏散演练的步骤。", "questions/step-1.png", "questions/step-2.png", "questions/step-3.png", "questions/step-4.png", null,
                    "BADC", "发出警报后按路线疏散，到集合点清点人数，最后总结评估。", "疏散程序"),
                new("5", "请选出表示“安全出口”的标志。", Signs[0], Signs[1], Signs[2], Signs[3], null, "D", "绿色背景的奔跑人形为安全出口。", "安全标志", "questions/target-exit.png"),
                new("2", "疏散时应当？", "听从指挥", "不推不挤", "返回取物", "沿疏散通道撤离", null, "A,B,D", "疏散时不可返回取物。", "疏散纪律"),
                Judge("应急预案编制完成后无需演练。", false, "应急预案应定期组织演练并修订。", "应急预案"),
            ]),
            // One question of every kind, in kind order: the paper a tester takes to see each view once.
            ("综合安全知识测试", "安全技术", 1, "2", "每种题型各一道，覆盖消防、用电、标志与急救。", [
                new("1", "灭火器压力表指针在哪个区域表示压力正常？", "红色区域", "绿色区域", "黄色区域", "任意区域", null, "B", "指针在绿色区域表示压力正常。", "灭火器使用"),
                new("2", "下列属于常见的电气火灾原因的有？", "线路老化", "超负荷用电", "接触不良", "使用合格插座", null, "A,B,C", "合格插座不是起火原因。", "电气防火"),
                Judge("安全出口可以临时堆放货物。", false, "安全出口和疏散通道必须保持畅通。", "疏散通道"),
                new("4", "将安全标志与它的含义连线。", Signs[0], Signs[1], Signs[3], null, null,
                    "A:禁止吸烟,B:当心触电,C:安全出口", "按标志的颜色和图案辨认含义。", "安全标志", null, "BCA"),
                new("5", "请选出表示“当心触电”的标志。", Signs[0], Signs[1], Signs[2], Signs[3], null, "B",
                    "黄色三角形闪电图案表示当心触电。", "安全标志", "questions/target-electric.png"),
                new("6", "请按正确顺序排列触电急救的步骤。", "questions/aid-3.png", "questions/aid-1.png", "questions/aid-4.png", "questions/aid-2.png", null,
                    "BDAC", "先断电，再判断意识，然后呼救，最后实施心肺复苏。", "触电急救"),
                new("7", "图中所示标志的含义是？", "禁止通行", "必须戴安全帽", "当心落物", "紧急出口", null, "B",
                    "蓝色圆形为指令标志，图案为安全帽。", "安全标志", "svg/sign-helmet.svg"),
                new("8", "我国的火警电话是()，急救电话是()。", null, null, null, null, null, "119|120", "火警119，急救120。", "应急电话"),
            ]),
        };

        // Papers and questions are saved once each; the links between them follow with the ids.
        var made = papers.Select((x, n) =>
        {
            var c = cats[x.sub];
            // A top category has parentId 0 and is its own module: for 安全技术, module and classify
            // are the same id. For 消防安全, module is the id of 安全技术 and classify its own.
            var module = c.parentId == 0 ? c.id : c.parentId;
            var number = n + 1;
            // Whole-number division: 5 questions give 20 each, 3 give 33 and 8 give 12. What is
            // left over goes to the last question's fraction further down.
            var perQuestion = 100 / x.questions.Length;
            // The summary columns come from the questions, without repeats and in order of first
            // appearance: the first paper's questionType is 单选题,多选题,判断题,填空题, although it has two
            // of the first kind. Only the paper with paperType 2 gets must = 1.
            var paper = new ExaminationPaper
            {
                examinationName = x.name, examinationTimeStart = Epoch, examinationTimeEnd = Epoch.AddYears(1), examinationMode = x.mode,
                examinationExplain = x.explain, questionType = string.Join(",", x.questions.Select(q => KindNames[q.Kind]).Distinct()),
                knowledgePoint = string.Join(",", x.questions.Select(q => q.Points).Distinct()),
                module = module.ToString(), classify = c.id.ToString(), type = "2", examinationScore = "100", passScore = 60,
                totalScore = 100, totalNum = x.questions.Length, expectTime = "30", createTime = Epoch.AddDays(number),
                modifyTime = Epoch.AddDays(number), createBy = Admin, modifyBy = Admin, delFlag = 0, titleImg = $"covers/paper-{number:00}.jpg",
                knowledgePointName = x.questions[0].Points, paperType = x.paperType, must = x.paperType == 2 ? 1 : 0, published = true,
                startCreateTime = T(Epoch), endCreateTime = T(Epoch.AddYears(1)),
            };
            // ToList makes the rows once. A lazy query would build new QuestionBank objects at
            // each pass, and the loop after the save would then see objects that were never stored
            // and have no ids.
            var banks = x.questions.Select(q => new QuestionBank
            {
                questionType = q.Kind, questionTypeName = KindNames[q.Kind], difficulty = q.Difficulty, knowledgePointNames = q.Points,
                questionStem = q.Stem, questionStemImg = q.StemImg, optionA = q.A, optionB = q.B, optionC = q.C, optionD = q.D,
                optionE = q.E, answer = q.Answer, analyticalDescription = q.Analysis, availableFlag = "1", delFlag = "0",
                createTime = T(Epoch), modifyTime = T(Epoch), createBy = Admin, modifyBy = Admin, category = module,
                score = perQuestion, randomOrder = q.RandomOrder,
            }).ToList();
            // The tuple keeps a paper together with its own questions, module and share, so the
            // second round needs no lookup; ToList matters here for the same reason as above.
            return (paper, banks, module, perQuestion);
        }).ToList();
        db.ExaminationPaper.AddRange(made.Select(m => m.paper));
        db.QuestionBank.AddRange(made.SelectMany(m => m.banks));
        // Fills in the ids of papers and questions in the objects that made still holds.
        db.SaveChanges();

        foreach (var (paper, banks, module, perQuestion) in made)
        {
            // Links the paper to its top category, also when the paper itself is filed under a
            // subcategory.
            db.PaperModule.Add(new PaperModule
            {
                examinationPaperId = paper.id, moduleId = module, createTime = Epoch, modifyTime = Epoch, createBy = Admin, modifyBy = Admin,
            });
            // The list order is the question order, and sort counts from 1.
            for (var i = 0; i < banks.Count; i++)
            {
                // The last question takes the rounding so that a paper is worth 100.
                var fraction = i == banks.Count - 1 ? 100 - perQuestion * (banks.Count - 1) : perQuestion;
                // With 3 questions the fractions are 33, 33 and 100 - 66 = 34; with 8 they are
                // seven times 12 and then 100 - 84 = 16. The score in the question bank keeps the
                // even share.
                db.TestQuestion.Add(new TestQuestion
                {
                    examinationPaperId = paper.id, questionBankId = banks[i].id, fraction = fraction, sort = i + 1,
                    createTime = Epoch, modifyTime = Epoch, createBy = Admin, modifyBy = Admin,
                });
            }
            // One row per kind in the paper. In the first paper kind "1" gets easyNum 2 and the
            // other three kinds 1. The count does not look at Difficulty, which has its default in
            // all the questions above.
            foreach (var kind in banks.Select(q => q.questionType!).Distinct())
                db.QuestionSetting.Add(new QuestionSetting
                {
                    examinationId = paper.id, questionType = kind, easyNum = banks.Count(q => q.questionType == kind), score = perQuestion,
                    createTime = Epoch, modifyTime = Epoch, createBy = Admin, modifyBy = Admin,
                });
        }
    }
}
