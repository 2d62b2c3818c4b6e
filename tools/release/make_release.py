#!/usr/bin/python3
"""Builds the zips a player downloads, one per platform, under artifacts/release/.

The platform this runs on gets a native (NativeAOT) build; the others a trimmed single-file
ReadyToRun build (a native build cannot link for another system). Each zip holds the program, its
content and native library, the player's part of README.md, LICENSE and THIRD-PARTY-NOTICES.md.
Windows gets a windowed program with the game's icon, macOS an .app bundle. What was made is
checked: the foreign executables' headers, and on this platform a run that renders Level 1.

usage: /usr/bin/python3 tools/release/make_release.py [--only RID ...]
"""

import argparse
import os
import platform
import plistlib
import re
import shutil
import struct
import subprocess
import sys
import tempfile
import zipfile
from pathlib import Path

from PIL import Image

ROOT = Path(__file__).resolve().parents[2]
OUT = ROOT / "artifacts" / "release"
WORK = OUT / "obj"
PROJECT = ROOT / "src" / "FactorMatch.Desktop"
ICON = ROOT / "content" / "Assets" / "01.Sprites" / "UI" / "Icon.png"
RIDS = ["linux-x64", "win-x64", "osx-arm64", "osx-x64"]
NATIVE_LIMIT = 25 * 1024 * 1024
BUNDLE_ID = "org.factormatch.game"


def host_rid():
    machine = platform.machine().lower()
    arch = "arm64" if machine in ("arm64", "aarch64") else "x64"
    system = {"Linux": "linux", "Darwin": "osx", "Windows": "win"}[platform.system()]
    return f"{system}-{arch}"


def version():
    props = (ROOT / "Directory.Build.props").read_text(encoding="utf-8")
    return re.search(r"<Version>([^<]+)</Version>", props).group(1)


def player_readme():
    text = (ROOT / "README.md").read_text(encoding="utf-8")
    start = text.index("<!-- player part")
    end = text.index("<!-- end of the player part -->")
    body = text[text.index("\n", start) + 1:end].strip()
    return f"# FactorMatch {version()} · 因数三消\n\n{body}\n\nThe code is under the MIT licence (LICENSE); THIRD-PARTY-NOTICES.md lists what is not our own work.\n"


def make_icons():
    WORK.mkdir(parents=True, exist_ok=True)
    image = Image.open(ICON).convert("RGBA")
    ico = WORK / "FactorMatch.ico"
    image.save(ico, sizes=[(16, 16), (24, 24), (32, 32), (48, 48), (64, 64), (128, 128), (256, 256)])
    icns = WORK / "FactorMatch.icns"
    # The icns writer takes its sizes from the picture; 512 px gives it every size up to that.
    image.resize((512, 512), Image.LANCZOS).save(icns)
    return ico, icns


def publish(rid, native, ico):
    out = WORK / rid / "publish"
    if out.exists():
        shutil.rmtree(out)
    args = ["dotnet", "publish", str(PROJECT), "-c", "Release", "-r", rid, "--self-contained", "true", "-o", str(out), "-nologo"]
    if native:
        args += ["-p:PublishAot=true"]
    else:
        args += ["-p:PublishTrimmed=true", "-p:PublishSingleFile=true", "-p:PublishReadyToRun=true"]
    if rid.startswith("win"):
        args += [f"-p:ApplicationIcon={ico}"]
    print("  " + " ".join(args), flush=True)
    subprocess.run(args, check=True, cwd=ROOT)
    for pattern in ("*.pdb", "*.dbg", "*.xml"):
        for f in out.glob(pattern):
            f.unlink()
    for d in out.glob("*.dSYM"):
        shutil.rmtree(d)
    exe = "FactorMatch.Desktop.exe" if rid.startswith("win") else "FactorMatch.Desktop"
    (out / exe).rename(out / exe.replace("FactorMatch.Desktop", "FactorMatch"))
    return out


def stage(rid, published, icns):
    name = f"FactorMatch-{version()}-{rid}"
    top = WORK / rid / name
    if top.exists():
        shutil.rmtree(top)
    top.mkdir(parents=True)
    if rid.startswith("osx"):
        contents = top / "FactorMatch.app" / "Contents"
        shutil.copytree(published, contents / "MacOS")
        (contents / "Resources").mkdir()
        shutil.copy2(icns, contents / "Resources" / "FactorMatch.icns")
        with open(contents / "Info.plist", "wb") as f:
            plistlib.dump(info_plist(), f)
        for doc in ("LICENSE", "THIRD-PARTY-NOTICES.md"):
            (contents / "MacOS" / doc).unlink(missing_ok=True)
    else:
        shutil.copytree(published, top, dirs_exist_ok=True)
    shutil.copy2(ROOT / "LICENSE", top / "LICENSE")
    shutil.copy2(ROOT / "THIRD-PARTY-NOTICES.md", top / "THIRD-PARTY-NOTICES.md")
    (top / "README.md").write_text(player_readme(), encoding="utf-8")
    return top


def info_plist():
    return {
        "CFBundleName": "FactorMatch",
        "CFBundleDisplayName": "因数三消 FactorMatch",
        "CFBundleIdentifier": BUNDLE_ID,
        "CFBundleExecutable": "FactorMatch",
        "CFBundleIconFile": "FactorMatch.icns",
        "CFBundlePackageType": "APPL",
        "CFBundleShortVersionString": version(),
        "CFBundleVersion": version(),
        "CFBundleInfoDictionaryVersion": "6.0",
        "LSMinimumSystemVersion": "12.0",
        "LSApplicationCategoryType": "public.app-category.puzzle-games",
        # raylib 5.5 draws at the wrong size with HiDPI on; the game asks for none.
        "NSHighResolutionCapable": False,
    }


def zip_folder(top):
    target = OUT / f"{top.name}.zip"
    target.unlink(missing_ok=True)
    with zipfile.ZipFile(target, "w", zipfile.ZIP_DEFLATED) as z:
        for path in sorted(top.rglob("*")):
            arc = Path(top.name) / path.relative_to(top)
            info = zipfile.ZipInfo(str(arc) + ("/" if path.is_dir() else ""))
            info.date_time = (2026, 1, 1, 0, 0, 0)
            mode = 0o755 if path.is_dir() or os.access(path, os.X_OK) else 0o644
            info.external_attr = ((0o040000 if path.is_dir() else 0o100000) | mode) << 16
            if path.is_dir():
                z.writestr(info, b"")
            else:
                info.compress_type = zipfile.ZIP_DEFLATED
                z.writestr(info, path.read_bytes())
    return target


def check_pe(path, gui):
    data = path.read_bytes()[:4096]
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[:2] != b"MZ" or data[pe:pe + 4] != b"PE\0\0":
        raise SystemExit(f"{path.name}: not a PE file")
    machine = struct.unpack_from("<H", data, pe + 4)[0]
    magic, = struct.unpack_from("<H", data, pe + 24)
    subsystem, = struct.unpack_from("<H", data, pe + 24 + 68)
    if machine != 0x8664 or magic != 0x20B:
        raise SystemExit(f"{path.name}: not a 64-bit x64 PE (machine {machine:#x}, magic {magic:#x})")
    if gui is not None and subsystem != (2 if gui else 3):
        raise SystemExit(f"{path.name}: PE subsystem {subsystem}, wanted {'2 (windowed)' if gui else '3 (console)'}")
    names = {2: "windowed (GUI)", 3: "console"}
    text = f"PE32+ x64, subsystem {subsystem} {names.get(subsystem, '')}".strip()
    if gui:
        icons = pe_icon_count(path.read_bytes())
        if icons == 0:
            raise SystemExit(f"{path.name}: no icon among its resources")
        text += f", {icons} icon images"
    return text


def pe_icon_count(data):
    """The RT_ICON entries of the resource section (the sizes of the program's icon)."""
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    sections = struct.unpack_from("<H", data, pe + 6)[0]
    optional = pe + 24
    rva = struct.unpack_from("<I", data, optional + 112 + 2 * 8)[0]
    table = optional + struct.unpack_from("<H", data, pe + 20)[0]
    for i in range(sections):
        virtual_size, address, raw_size, raw = struct.unpack_from("<IIII", data, table + 40 * i + 8)
        if rva and address <= rva < address + max(virtual_size, raw_size):
            root = raw + rva - address
            named, ids = struct.unpack_from("<HH", data, root + 12)
            for j in range(named + ids):
                kind, target = struct.unpack_from("<II", data, root + 16 + 8 * j)
                if kind == 3:
                    sub = root + (target & 0x7FFFFFFF)
                    return sum(struct.unpack_from("<HH", data, sub + 12))
    return 0


def check_macho(path, cpu):
    data = path.read_bytes()[:65536]
    wanted = {"arm64": 0x0100000C, "x64": 0x01000007}[cpu]
    magic, = struct.unpack_from("<I", data, 0)
    if magic == 0xFEEDFACF:
        cputype, = struct.unpack_from("<I", data, 4)
        if cputype != wanted:
            raise SystemExit(f"{path.name}: Mach-O for cpu {cputype:#x}, wanted {wanted:#x}")
        filetype, commands = struct.unpack_from("<II", data, 12)
        offset, signed = 32, False
        for _ in range(commands):
            command, size = struct.unpack_from("<II", data, offset)
            signed |= command == 0x1D
            offset += size
        # Apple silicon runs no unsigned code; the SDK signs the program ad hoc.
        if cpu == "arm64" and not signed:
            raise SystemExit(f"{path.name}: no code signature, which arm64 macOS requires")
        kinds = {2: "executable", 6: "dynamic library"}
        return f"Mach-O 64-bit {cpu} {kinds.get(filetype, filetype)}{', signed' if signed else ''}"
    if struct.unpack_from(">I", data, 0)[0] == 0xCAFEBABE:
        count, = struct.unpack_from(">I", data, 4)
        cpus = [struct.unpack_from(">I", data, 8 + 20 * i)[0] for i in range(count)]
        if wanted not in cpus:
            raise SystemExit(f"{path.name}: universal Mach-O without {cpu}")
        return f"universal Mach-O with {cpu}"
    raise SystemExit(f"{path.name}: not a 64-bit Mach-O file")


def check_elf(path):
    data = path.read_bytes()[:64]
    if data[:4] != b"\x7fELF" or data[4] != 2 or struct.unpack_from("<H", data, 18)[0] != 0x3E:
        raise SystemExit(f"{path.name}: not a 64-bit x86-64 ELF file")
    return "ELF 64-bit x86-64"


def run_here(top, exe):
    """The build starts, says its version, renders Level 1 and writes a screenshot."""
    out = subprocess.run([str(exe), "--version"], capture_output=True, text=True, timeout=60)
    if out.returncode != 0 or out.stdout.strip() != f"FactorMatch {version()}":
        raise SystemExit(f"{exe.name} --version: exit {out.returncode}, {out.stdout!r} {out.stderr!r}")
    with tempfile.TemporaryDirectory() as tmp:
        shot = Path(tmp) / "level1.png"
        args = [str(exe), "--scene", "Level1", "--screenshot", str(shot), "--frames", "120", "--data-dir", str(Path(tmp) / "data")]
        if platform.system() == "Linux" and not os.environ.get("DISPLAY"):
            args = ["xvfb-run", "-a", "-s", "-screen 0 1080x1920x24"] + args
        run = subprocess.run(args, capture_output=True, text=True, timeout=120)
        if run.returncode != 0 or not shot.exists():
            raise SystemExit(f"{exe.name} did not render Level 1: exit {run.returncode}, {run.stderr.strip()}")
        kept = OUT / f"{top.name}-level1.png"
        shutil.copy2(shot, kept)
        return f"renders Level 1 ({kept.name})"


def folder_size(top):
    return sum(p.stat().st_size for p in top.rglob("*") if p.is_file())


def layout(top):
    lines = []
    for path in sorted(top.rglob("*")):
        rel = path.relative_to(top)
        if len(rel.parts) > (4 if rel.parts[0].endswith(".app") else 1) and "content" in rel.parts:
            continue
        size = "" if path.is_dir() else f"  {path.stat().st_size / 1024:,.0f} KB"
        lines.append(f"    {rel}{'/' if path.is_dir() else ''}{size}")
    return "\n".join(lines)


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--only", action="append", choices=RIDS, help="build only this platform (repeatable)")
    rids = parser.parse_args().only or RIDS
    here = host_rid()
    ico, icns = make_icons()
    OUT.mkdir(parents=True, exist_ok=True)
    for rid in rids:
        native = rid == here
        print(f"{rid}: {'native (NativeAOT)' if native else 'trimmed single-file ReadyToRun'}", flush=True)
        published = publish(rid, native, ico)
        top = stage(rid, published, icns)
        notes = []
        if rid.startswith("win"):
            notes.append("FactorMatch.exe: " + check_pe(top / "FactorMatch.exe", gui=True))
            notes.append("raylib.dll: " + check_pe(top / "raylib.dll", gui=None))
        elif rid.startswith("osx"):
            macos = top / "FactorMatch.app" / "Contents" / "MacOS"
            cpu = rid.split("-")[1]
            notes.append("FactorMatch: " + check_macho(macos / "FactorMatch", cpu))
            notes.append("libraylib.dylib: " + check_macho(macos / "libraylib.dylib", cpu))
        else:
            notes.append("FactorMatch: " + check_elf(top / "FactorMatch"))
        size = folder_size(top)
        if native and size > NATIVE_LIMIT:
            raise SystemExit(f"{rid}: the native build's folder is {size / 1048576:.1f} MB, over {NATIVE_LIMIT / 1048576:.0f} MB")
        if native:
            exe = top / ("FactorMatch.exe" if rid.startswith("win") else "FactorMatch")
            if rid.startswith("osx"):
                exe = top / "FactorMatch.app" / "Contents" / "MacOS" / "FactorMatch"
            notes.append(run_here(top, exe))
        archive = zip_folder(top)
        print(f"{archive.relative_to(ROOT)}: {archive.stat().st_size / 1048576:.1f} MB zipped, {size / 1048576:.1f} MB unpacked")
        for note in notes:
            print(f"  {note}")
        print(layout(top), flush=True)


if __name__ == "__main__":
    sys.exit(main())
