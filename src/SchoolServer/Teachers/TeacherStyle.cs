namespace SchoolServer.Teachers;

/// <summary>
/// The one stylesheet of the teachers' pages, served at "/teacher/style.css": the game's theme colours, its Hangul
/// font family (falling back to the system's Hangul fonts), warm-white rounded panels on a light sky, and sizes read
/// from the back of a classroom (table text 19 px, headers 24 px). A class grid of thirty pupils and six stages fits
/// 1366 px without sideways scrolling.
/// </summary>
internal static class TeacherStyle
{
    /// <summary>Where the stylesheet is served.</summary>
    public const string Path = "/teacher/style.css";

    /// <summary>The stylesheet.</summary>
    public const string Css = """
        :root {
          --primary: #4C8DF6; --primary-dark: #2F6BD0; --positive: #3DB56A; --positive-dark: #2A8C4F;
          --negative: #F27A4B; --negative-dark: #CF5A2E; --gold: #FFC93C; --gold-dark: #E49A12;
          --panel: #FFF9EE; --well: #F6ECDA; --ink: #2C3548; --ink-soft: #66708A; --slot: #DCE2EC; --slot-dark: #B3BDCE;
          --sky: #8FC2F5; --focus: #FFD84D;
        }
        * { box-sizing: border-box; }
        html { font-size: 19px; }
        body {
          margin: 0; color: var(--ink); line-height: 1.4;
          font-family: "NanumSquareRound", "NanumGothic", "Nanum Gothic", "NanumBarunGothic", "Noto Sans KR", "Noto Sans CJK KR",
                       "Malgun Gothic", "Apple SD Gothic Neo", sans-serif;
          background: #F4F9FF linear-gradient(180deg, #CFE6FC 0, #EAF4FE 320px, #F4F9FF 640px) no-repeat;
          min-height: 100vh;
        }
        .en { font-weight: 400; color: var(--ink-soft); font-size: 0.85em; }
        a { color: var(--primary-dark); }
        header.top {
          display: flex; align-items: center; gap: 16px; padding: 10px 20px; background: var(--primary); color: #fff;
          box-shadow: 0 2px 8px rgba(26, 34, 53, 0.25);
        }
        header.top .brand { color: #fff; font-weight: 700; font-size: 24px; text-decoration: none; }
        header.top .brand .en, header.top .who .en { color: #E3EEFF; }
        header.top .who { margin-left: auto; font-size: 18px; }
        header.top form { margin: 0; }
        main { max-width: 1340px; margin: 0 auto; padding: 16px 12px 40px; }
        h1 { font-size: 32px; margin: 8px 4px 12px; }
        h2 { font-size: 24px; margin: 0 0 12px; }
        .panel {
          background: var(--panel); border-radius: 20px; padding: 18px 20px; margin-bottom: 18px;
          box-shadow: 0 3px 12px rgba(26, 34, 53, 0.14);
        }
        nav.tabs { display: flex; gap: 8px; flex-wrap: wrap; margin: 0 0 14px; }
        nav.tabs a {
          padding: 8px 18px; border-radius: 999px; background: var(--panel); text-decoration: none; color: var(--ink);
          font-weight: 700; font-size: 20px; box-shadow: 0 2px 6px rgba(26, 34, 53, 0.12);
        }
        nav.tabs a[aria-current="page"] { background: var(--primary); color: #fff; }
        nav.tabs a[aria-current="page"] .en { color: #E3EEFF; }
        table { border-collapse: separate; border-spacing: 0; width: 100%; font-size: 19px; }
        th { font-size: 24px; text-align: left; padding: 8px 8px; border-bottom: 3px solid var(--well); white-space: nowrap; }
        th .en { display: block; font-size: 15px; }
        td { padding: 6px 8px; border-bottom: 1px solid var(--well); vertical-align: middle; }
        tbody tr:hover td { background: #FFF3DA; }
        tfoot td { font-weight: 700; border-top: 3px solid var(--well); border-bottom: 0; }
        td.num, th.num { text-align: right; font-variant-numeric: tabular-nums; }
        th a { color: var(--ink); text-decoration: none; }
        th a:hover { text-decoration: underline; }
        th a.sorted::after { content: " ▾"; color: var(--primary); }
        th a.sorted.up::after { content: " ▴"; }
        table.grid { table-layout: fixed; }
        table.grid col.no { width: 52px; } table.grid col.name { width: 150px; }
        table.grid col.stage { width: 142px; } table.grid col.total { width: 92px; } table.grid col.last { width: 128px; }
        table.grid th { font-size: 22px; padding: 6px 6px; }
        table.grid td { padding: 3px 6px; }
        details.cell summary {
          list-style: none; cursor: pointer; display: flex; align-items: center; gap: 4px; border-radius: 10px; padding: 2px 4px;
        }
        details.cell summary::-webkit-details-marker { display: none; }
        details.cell summary:focus-visible { outline: 3px solid var(--focus); }
        details.cell summary b { font-size: 21px; min-width: 1.4em; text-align: right; }
        details.cell[open] summary { background: var(--well); }
        .mini { display: inline-flex; gap: 1px; margin-left: 2px; }
        .mini .lv { display: inline-block; width: 13px; height: 13px; border-radius: 4px; background: var(--slot); }
        .mini .lv.s1 { background: #FFE7A6; } .mini .lv.s2 { background: #FFD56B; } .mini .lv.s3 { background: var(--gold); box-shadow: inset 0 0 0 1px var(--gold-dark); }
        .levels { font-size: 16px; padding: 4px 2px 2px; }
        .levels div { display: flex; align-items: center; justify-content: space-between; white-space: nowrap; }
        svg.star { vertical-align: -3px; }
        svg.symbols { position: absolute; }
        .muted { color: var(--ink-soft); }
        .disabled-pupil td { color: var(--ink-soft); text-decoration: line-through; }
        .badge { display: inline-block; padding: 1px 10px; border-radius: 999px; font-size: 16px; background: var(--slot); }
        .badge.off { background: #FCD9CA; color: var(--negative-dark); }
        .actions { display: flex; gap: 10px; flex-wrap: wrap; align-items: center; margin: 0 0 12px; }
        button, .button {
          font: inherit; font-weight: 700; font-size: 20px; min-height: 48px; padding: 8px 22px; border: 0; border-radius: 16px;
          background: var(--primary); color: #fff; cursor: pointer; text-decoration: none; display: inline-flex; align-items: center; gap: 8px;
          box-shadow: 0 3px 0 var(--primary-dark);
        }
        button .en, .button .en { color: #E3EEFF; }
        button:hover, .button:hover { filter: brightness(1.06); }
        button:active, .button:active { transform: translateY(2px) scale(0.98); box-shadow: 0 1px 0 var(--primary-dark); }
        button:focus-visible, .button:focus-visible, input:focus-visible, a:focus-visible { outline: 4px solid var(--focus); outline-offset: 2px; }
        button.danger { background: var(--negative); box-shadow: 0 3px 0 var(--negative-dark); }
        button.quiet, .button.quiet { background: var(--well); color: var(--ink); box-shadow: 0 3px 0 #E2D4BC; }
        button.quiet .en, .button.quiet .en { color: var(--ink-soft); }
        header.top button { min-height: 40px; font-size: 17px; padding: 6px 14px; background: #fff; color: var(--primary-dark); box-shadow: none; }
        header.top button .en { color: var(--ink-soft); }
        form.stack { display: grid; gap: 12px; max-width: 460px; }
        form.inline { display: flex; flex-wrap: wrap; gap: 12px; align-items: end; }
        label { display: grid; gap: 4px; font-weight: 700; }
        label.check { display: flex; gap: 8px; align-items: center; font-weight: 400; }
        input[type=text], input[type=password], input[type=number], input[type=time], input[type=file] {
          font: inherit; font-size: 20px; padding: 8px 12px; border-radius: 12px; border: 2px solid var(--slot-dark); background: #fff; color: var(--ink);
          min-height: 48px;
        }
        input[type=checkbox] { width: 24px; height: 24px; }
        .message { padding: 12px 16px; border-radius: 14px; margin-bottom: 14px; font-weight: 700; }
        .message.ok { background: #DDF3E5; color: var(--positive-dark); }
        .message.bad { background: #FCE3D8; color: var(--negative-dark); }
        .signin { max-width: 520px; margin: 60px auto; }
        .bar { display: inline-block; height: 14px; border-radius: 7px; background: var(--negative); vertical-align: middle; }
        .periods { display: grid; grid-template-columns: repeat(auto-fit, minmax(260px, 1fr)); gap: 14px; margin-bottom: 16px; }
        .periods .panel { margin: 0; background: #fff; }
        .periods .time { font-size: 30px; font-weight: 700; }
        ul.rejected { margin: 6px 0 0; color: var(--negative-dark); }
        .chart { width: 100%; height: auto; }
        .scroll { overflow-x: auto; }
        @media (max-width: 900px) { html { font-size: 18px; } main { padding: 10px 6px; } }
        """;
}
