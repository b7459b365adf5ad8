#!/usr/bin/env bash
# Makes the player packages: self-contained builds that need no .NET SDK or runtime.
#
#   tools/package.sh [TARGET...]     targets: linux-x64 win-x64 osx-arm64 osx-x64 (default: all four)
#
# Archives land in dist/ (or $HINGEBLADE_DIST), named hingeblade-VERSION-TARGET. The version comes from
# Directory.Build.props, the one place it is set. The build keeps its objects in a folder of its own, so it can run
# beside a developer's build or a test run.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
dist=${HINGEBLADE_DIST:-$root/dist}
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n 1)
[ -n "$version" ] || { echo "package: no <Version> in Directory.Build.props" >&2; exit 1; }
# The release date of the metadata: the date of the sources' last commit, so the same sources give the same files.
date=$(git -C "$root" log -1 --format=%cs 2>/dev/null || date -u +%F)
targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64 osx-arm64 osx-x64)

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$dist"

publish() { # publish TARGET OUTDIR
  dotnet publish "$root/src/Hingeblade.Desktop" -p:PublishProfile="$1" -p:PackageBuildRoot="$work/build" \
    -o "$2" -nologo -v quiet >"$work/publish-$1.log" 2>&1 || { cat "$work/publish-$1.log" >&2; echo "package: publishing $1 failed" >&2; exit 1; }
  # Debug symbols stay: crash reports then name the line.
}

licences() { # licences OUTDIR
  mkdir -p "$1"
  cp "$root"/assets/licenses/* "$root/assets/fonts/OFL.txt" "$1/"
}

fill() { sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$date/g" "$1"; }

# Zip with the executable bits kept, which macOS's and Linux's unpackers honour.
zipdir() { # zipdir PARENT NAME ARCHIVE
  rm -f "$3"
  (cd "$1" && zip -q -r -X "$3" "$2")
}

# A validator that is not installed is a note on a developer's machine; with CI=true it is a failure, or a package
# would pass there that nothing ever checked.
validator() { # validator PROGRAM DEBIAN-PACKAGE WHAT-IT-CHECKS
  command -v "$1" >/dev/null 2>&1 && return 0
  local ci=${CI:-}
  if [ "${ci,,}" = true ]; then
    echo "package: $1 is missing, so the $3 cannot be checked (apt-get install -y $2)" >&2
    exit 1
  fi
  echo "package: the $3 is not checked: $1 is missing (apt-get install -y $2)" >&2
  return 1
}

check_desktop=false check_metainfo=false
# Asked before the minutes of publishing, so a CI run without them fails at once.
if [[ " ${targets[*]} " == *" linux-x64 "* ]]; then
  if validator desktop-file-validate desktop-file-utils "desktop entry"; then check_desktop=true; fi
  if validator appstreamcli appstream "metainfo"; then check_metainfo=true; fi
fi

validate_linux() { # validate_linux DIR
  if $check_desktop; then desktop-file-validate "$1/hingeblade.desktop"; fi
  if $check_metainfo; then appstreamcli validate --no-net --explain "$1/io.itch.hingeblade.metainfo.xml" >/dev/null \
    || { appstreamcli validate --no-net "$1/io.itch.hingeblade.metainfo.xml" >&2; echo "package: the metainfo does not validate" >&2; exit 1; }; fi
}

for target in "${targets[@]}"; do
  name="hingeblade-$version-$target"
  stage="$work/stage/$target"
  rm -rf "$stage"; mkdir -p "$stage"
  case "$target" in
    linux-x64)
      dir="$stage/$name"
      publish "$target" "$dir"
      cp "$root/tools/packaging/linux/hingeblade.desktop" "$root/tools/packaging/linux/install.sh" "$dir/"
      fill "$root/tools/packaging/linux/io.itch.hingeblade.metainfo.xml" > "$dir/io.itch.hingeblade.metainfo.xml"
      for png in "$root"/assets/icons/hingeblade-*.png; do
        size=${png##*-}; size=${size%.png}
        mkdir -p "$dir/icons/hicolor/${size}x${size}/apps"
        cp "$png" "$dir/icons/hicolor/${size}x${size}/apps/io.itch.hingeblade.png"
      done
      licences "$dir/LICENSES"
      validate_linux "$dir"
      tar -C "$stage" -czf "$dist/$name.tar.gz" "$name"
      archive="$dist/$name.tar.gz"
      ;;
    win-x64)
      dir="$stage/$name"
      publish "$target" "$dir"   # the icon is embedded in Hingeblade.exe by the build
      licences "$dir/LICENSES"
      archive="$dist/$name.zip"
      zipdir "$stage" "$name" "$archive"
      ;;
    osx-arm64|osx-x64)
      app="$stage/$name/Hingeblade.app"
      publish "$target" "$app/Contents/MacOS"
      mkdir -p "$app/Contents/Resources"
      fill "$root/tools/packaging/macos/Info.plist" > "$app/Contents/Info.plist"
      cp "$root/assets/icons/hingeblade.icns" "$app/Contents/Resources/"
      licences "$stage/$name/LICENSES"
      archive="$dist/$name.zip"
      zipdir "$stage" "$name" "$archive"
      ;;
    *) echo "package: unknown target '$target' (linux-x64, win-x64, osx-arm64, osx-x64)" >&2; exit 2 ;;
  esac
  echo "$archive"
done
