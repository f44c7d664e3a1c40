#!/usr/bin/env bash
# Builds the archives a player downloads, one per system, into artifacts/release/:
#   ./release.sh [RID...]      default: linux-x64 win-x64 osx-arm64 osx-x64
# Each is self-contained (no .NET needed to play), built from a clean folder of its own under
# artifacts/build/RID, with the raylib and SQLite libraries for its system. A system whose
# libraries the packages do not have (linux-arm64) is refused, and no archive is written for it.
set -euo pipefail
cd "$(dirname "$0")"

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)

fail() {
    echo "release: $*" >&2
    exit 1
}

command -v dotnet >/dev/null 2>&1 || fail "the .NET SDK (dotnet) is not on PATH"
for rid in "${rids[@]}"; do
    # A RID names folders and files below: only the SDK's plain form is taken.
    [[ "$rid" =~ ^(linux|win|osx)-[a-z0-9]+$ ]] || fail "'$rid' is not a runtime identifier this game is built for (linux-..., win-..., osx-...)"
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
project=src/Fairway.Desktop/Fairway.Desktop.csproj
# FAIRWAY_ARTIFACTS puts the build folders and the archives elsewhere (the tests use it).
artifacts=${FAIRWAY_ARTIFACTS:-artifacts}
out=$artifacts/release
build=$artifacts/build
property() { dotnet msbuild "$project" -nologo -getProperty:"$1"; }
version=$(property Version)
copyright=$(property Copyright)
packages=$(property NuGetPackageRoot)
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || fail "the game's version '$version' is not a plain x.y.z"
# Every archive entry carries the time of the commit it was built from, so a build packs alike.
stamp=$(git log -1 --format=%ct 2>/dev/null || echo 0)
day=$(git log -1 --format=%cs 2>/dev/null || date -u +%F)
mkdir -p "$out" "$build"
build=$(cd "$build" && pwd)

started=$SECONDS
echo "release: Endless Fairway $version for ${rids[*]}"
rm -rf "$build/tool" "$build/toolchain" "$build/icons"
# Built in a folder of its own too, so a release never writes into the checkout's bin and obj.
dotnet build tools/Fairway.ReleaseTool/Fairway.ReleaseTool.csproj -c Release -nologo -v quiet \
    --artifacts-path "$build/toolchain" -o "$build/tool" >/dev/null ||
    fail "the release tool did not build"
tool() { dotnet "$build/tool/Fairway.ReleaseTool.dll" "$@"; }
tool icons "$build/icons"

linux_files() { # STAGE: the desktop entry, metainfo, icons and install.sh beside the game
    local stage=$1 size
    mkdir -p "$stage/share/applications" "$stage/share/metainfo"
    cp packaging/linux/com.endlessfairway.golf.desktop "$stage/share/applications/"
    tool fill packaging/linux/com.endlessfairway.golf.metainfo.xml "$stage/share/metainfo/com.endlessfairway.golf.metainfo.xml" \
        "VERSION=$version" "DATE=$day"
    for size in 16 32 48 64 128 256 512; do
        mkdir -p "$stage/share/icons/hicolor/${size}x${size}/apps"
        cp "$build/icons/png/$size.png" "$stage/share/icons/hicolor/${size}x${size}/apps/com.endlessfairway.golf.png"
    done
    cp packaging/linux/install.sh "$stage/install.sh"
    chmod 755 "$stage/install.sh" "$stage/fairway"
}

for rid in "${rids[@]}"; do
    echo "release: $rid"
    dir="$build/$rid"
    rm -rf "$dir"
    # The icon goes into the Windows program's resources; other systems ignore it.
    if ! dotnet publish "$project" -c Release -r "$rid" --self-contained -nologo -v quiet \
        --artifacts-path "$dir" -o "$dir/app" -p:FairwayIconFile="$build/icons/fairway.ico"; then
        fail "no archive for $rid: its build failed (see above), and nothing was written for it"
    fi
    # A natively compiled program (Linux) needs no fairway.deps.json; the build's own, the list of
    # what was compiled into it, goes beside it for the notices and for anyone who checks them.
    [ -f "$dir/app/fairway.deps.json" ] || cp "$dir/bin/Fairway.Desktop/release_$rid/fairway.deps.json" "$dir/app/" ||
        fail "no archive for $rid: its build left no fairway.deps.json to write the notices from"
    # Nor do the game's own libraries' debug files: compiled into the program, there is nothing left for them to describe.
    [ -f "$dir/app/fairway.dll" ] || rm -f "$dir/app/"*.pdb
    notices="$dir/THIRD-PARTY-NOTICES.txt"
    tool notices "$dir/app/fairway.deps.json" "$packages" packaging/notices.json \
        "Endless Fairway $version for $rid: third-party notices" "$notices"

    stage="$dir/stage"
    mkdir -p "$stage"
    name="endless-fairway-$version-$rid"
    case "$rid" in
        linux-*)
            game="$stage/endless-fairway"
            cp -R "$dir/app" "$game"
            cp LICENSE "$notices" "$game/"
            linux_files "$game"
            archive="$out/$name.tar.gz"
            ;;
        win-*)
            game="$stage/endless-fairway"
            cp -R "$dir/app" "$game"
            cp LICENSE "$notices" "$game/"
            archive="$out/$name.zip"
            ;;
        osx-*)
            app="$stage/Endless Fairway.app/Contents"
            mkdir -p "$app/Resources"
            cp -R "$dir/app" "$app/MacOS"
            chmod 755 "$app/MacOS/fairway"
            tool info-plist packaging/macos/Info.plist "$app/MacOS" "$version" "$copyright" "$app/Info.plist"
            printf 'APPL????' > "$app/PkgInfo"
            cp "$build/icons/fairway.icns" "$app/Resources/fairway.icns"
            # The licences beside the app for the player to see, and inside it to travel with it.
            cp LICENSE "$notices" "$app/Resources/"
            cp LICENSE "$notices" "$stage/"
            archive="$out/$name.zip"
            ;;
    esac
    tool pack "$stage" "$archive" "$stamp"
    echo "release: wrote $archive ($(du -k "$archive" | cut -f1) kB)"
done
echo "release: done in $((SECONDS - started)) s"
